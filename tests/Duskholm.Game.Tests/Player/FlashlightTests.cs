/*
 * Drives the flashlight and its battery pickups through simulated frames and checks the key lock,
 * drain, dimming bands and recharging. A test builds a torch with Make, then queues key presses
 * through PressF, which the fake keyboard hands to the engine when it is sampled in the next
 * frame. Pickup tests also build a PlayerScene, place a battery at x = 10 and move the player onto
 * it, so that physics steps bring about the pickup. Clock, time scale and input are shared engine
 * state, so the constructor resets the engine before a torch exists.
 */
using System.Numerics;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Player;

public sealed class FlashlightTests
{
    readonly HeadlessHost _host = new();
    readonly Keyboard _keys = new();
    readonly AudioClip _click = new("click", new float[10], 100);
    readonly AudioClip _clack = new("clack", new float[10], 100);

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each of them. The
    /// keyboard is registered after the reset, and the tests build their scene objects after both.
    /// </summary>
    public FlashlightTests()
    {
        Engine.Reset();
        InputSources.Add(_keys);
    }

    sealed class Keyboard : IInputSource
    {
        public bool Pending;

        public void Sample()
        {
            // Clearing the flag after the press makes one request last for one sampled frame. Left
            // set, it would press F again in the next frame.
            if (Pending) DesktopInput.PressKey(Key.F);
            Pending = false;
        }
    }

    sealed record Torch(Flashlight Flashlight, Light Beam, AudioSource Audio, ParticleSystem Dust);

    /// <summary>
    /// The flashlight is added last, when the light and audio source are already on the object. The
    /// dust sits on a child object with PlayOnLoad off, so emission seen later comes from switching
    /// on and not from loading.
    /// </summary>
    static Torch Make(float charge = 100, bool useBattery = true, float intensity = 1)
    {
        var obj = new SceneObject("Flashlight");
        var beam = obj.AddComponent(new Light { Kind = LightKind.Spot, Intensity = intensity });
        var audio = obj.AddComponent(new AudioSource());
        var dust = new SceneObject("Dust", obj).AddComponent(new ParticleSystem { PlayOnLoad = false });
        return new Torch(obj.AddComponent(new Flashlight { batteryPercentage = charge, useBattery = useBattery, lightDust = dust }), beam, audio, dust);
    }

    /// <summary>Presses F in the next frame, after waiting <paramref name="after"/> seconds.</summary>
    void PressF(float after = 0)
    {
        // The press lands one frame after the wait, so the real gap between two presses is
        // slightly longer than the number passed in.
        _host.RunSeconds(after);
        _keys.Pending = true;
        _host.Step();
    }

    void SwitchOn(Torch torch)
    {
        // 0.3 seconds lies beyond the fifth of a second in which the key is ignored, both after
        // the start and after an earlier press.
        PressF(0.3f);
        Assert.True(torch.Flashlight.IsOn);
    }

    [Fact]
    public void The_key_does_nothing_in_the_first_fifth_of_a_second()
    {
        var torch = Make();
        PressF(0.1f);
        Assert.False(torch.Flashlight.IsOn);
        Assert.False(torch.Beam.Enabled);
    }

    /// <summary>
    /// 0.15 and 0.25 sit on either side of the 0.2 second limit with room for the extra frame that
    /// PressF adds.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.25f, false)]
    [InlineData(1f, false)]
    public void A_second_press_within_a_fifth_of_a_second_is_ignored(float gap, bool stillOn)
    {
        var torch = Make();
        SwitchOn(torch);
        PressF(gap);
        Assert.Equal(stillOn, torch.Flashlight.IsOn);
        Assert.Equal(stillOn, torch.Beam.Enabled);
        Assert.Equal(stillOn, torch.Dust.IsEmitting);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void The_key_does_nothing_while_a_panel_stops_time(float scale)
    {
        var torch = Make();
        // Waiting out the start lock first leaves the time scale as the only reason for the
        // refused press. The press after time resumes works without a further wait, so the refused
        // one started no new lock.
        _host.RunSeconds(0.3f);
        Time.TimeScale = scale;
        PressF();
        Assert.False(torch.Flashlight.IsOn);
        Time.TimeScale = 1;
        PressF();
        Assert.True(torch.Flashlight.IsOn);
    }

    [Fact]
    public void Switching_clicks_and_runs_the_dust_only_while_on()
    {
        var torch = Make();
        torch.Flashlight.onSound = _click;
        torch.Flashlight.offSound = _clack;
        SwitchOn(torch);
        Assert.True(torch.Dust.IsEmitting);
        // The count covers both clips together: one after switching on, two after switching off.
        // It does not tell which clip was played.
        Assert.Equal(1, torch.Audio.OneShotCount);
        PressF(0.5f);
        Assert.False(torch.Dust.IsEmitting);
        Assert.Equal(2, torch.Audio.OneShotCount);
    }

    [Fact]
    public void A_full_battery_lasts_five_minutes_dimming_a_tenth_per_band_then_goes_out()
    {
        var torch = Make();
        SwitchOn(torch);
        var started = Time.GameTime;
        for (var band = 9; band >= 0; band--)
        {
            // Samples the middle of each ten-point band, away from the edges. Band 9 is read at 95
            // with intensity 1.0, band 4 at 45 with 0.5, and band 0 at 5 with 0.1.
            var middle = band * 10 + 5f;
            Assert.True(_host.RunUntil(() => torch.Flashlight.batteryPercentage <= middle, 20000));
            Assert.True(torch.Beam.Enabled);
            Assert.Equal((band + 1) / 10f, torch.Beam.Intensity, 2);
        }
        Assert.True(_host.RunUntil(() => torch.Flashlight.batteryPercentage == 0, 20000));
        // 100 points in 300 seconds is a drain of one third of a point per second, or 30 seconds
        // per band.
        Assert.Equal(300f, Time.GameTime - started, 1);
        // The charge reaches zero in one frame, and the extra frame lets the torch react to it.
        // The intensity is then back at 1 although the beam is disabled.
        _host.Step();
        Assert.False(torch.Beam.Enabled);
        Assert.False(torch.Flashlight.IsOn);
        Assert.False(torch.Dust.IsEmitting);
        Assert.Equal(1f, torch.Beam.Intensity);
    }

    [Theory]
    [InlineData(55f, 0.6f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(95f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(10f, 0.3f)] // band edges leave the beam alone
    [InlineData(50f, 0.3f)]
    [InlineData(90f, 0.3f)]
    [InlineData(100.5f, 0.3f)] // so does a reserve above a full battery
    [InlineData(480f, 0.3f)]
    public void The_beam_settles_on_its_band_even_while_off(float charge, float settled)
    {
        // Starting at 0.3, a value no band uses except the one from 20 to 30, shows whether the
        // beam was touched. A charge of 55 moves it to 0.6, while 50 leaves it at 0.3. The torch
        // is never switched on, so the charge must stay as given.
        var torch = Make(charge, intensity: 0.3f);
        _host.RunSeconds(10);
        Assert.Equal(charge, torch.Flashlight.batteryPercentage);
        Assert.Equal(settled, torch.Beam.Intensity, 3);
    }

    [Fact]
    public void Without_the_battery_the_charge_never_changes_and_the_beam_never_dims()
    {
        // With the battery in use, a charge of 55 would pull the beam down to 0.6, so an intensity
        // still at 1 proves the dimming is off.
        var torch = Make(charge: 55, useBattery: false, intensity: 1);
        SwitchOn(torch);
        _host.RunSeconds(20);
        Assert.Equal(55f, torch.Flashlight.batteryPercentage);
        Assert.Equal(1f, torch.Beam.Intensity);
        Assert.True(torch.Beam.Enabled);
    }

    [Fact]
    public void An_empty_torch_stays_off_until_a_battery_comes_and_then_shines_full_until_the_reserve_is_gone()
    {
        var scene = new PlayerScene();
        var torch = Make(charge: 0, intensity: 0.4f);
        var battery = Battery(torch.Flashlight, 10);
        PressF(0.5f);
        PressF(0.5f);
        Assert.False(torch.Flashlight.IsOn);
        Assert.Equal(1f, torch.Beam.Intensity);

        scene.Player.Transform.Position = new Vector3(10, 0.9f, 0);
        // One physics step is enough for the overlap to register. The pickup raises the charge
        // from 0 to 120 but does not switch the beam on.
        PlayerScene.Steps(1);
        Assert.Equal(120f, torch.Flashlight.batteryPercentage);
        Assert.False(torch.Beam.Enabled);

        PressF(0.1f); // too soon after the empty spell
        Assert.False(torch.Flashlight.IsOn);
        PressF(0.2f);
        Assert.True(torch.Flashlight.IsOn);
        _host.RunSeconds(10);
        Assert.Equal(1f, torch.Beam.Intensity);
        // Ten seconds drain about 3.3 points, leaving about 116.7. That is still above 100, where
        // no band applies, so the intensity stays at 1.
        Assert.Equal(120f - 10f / 3f, torch.Flashlight.batteryPercentage, 0);
    }

    /// <summary>
    /// Each battery is worth 120 points and the total stops at 500. Three on top of 100 give 460,
    /// while one on top of 450 would give 570 and is cut to 500.
    /// </summary>
    [Theory]
    [InlineData(100f, 1, 220f)]
    [InlineData(100f, 3, 460f)]
    [InlineData(450f, 1, 500f)]
    [InlineData(300f, 4, 500f)]
    public void Batteries_add_their_charge_up_to_the_torch_limit(float charge, int batteries, float after)
    {
        var scene = new PlayerScene();
        var torch = Make(charge);
        var battery = Battery(torch.Flashlight, 10);
        battery.GetComponent<BatteryPickup>()!.newBatteryAmmount = batteries;
        Walk(scene, 10);
        Assert.Equal(after, torch.Flashlight.batteryPercentage);
    }

    [Fact]
    public void A_battery_is_a_trigger_that_sounds_once_and_goes_after_a_fifth_of_a_second()
    {
        var scene = new PlayerScene();
        var torch = Make();
        var battery = Battery(torch.Flashlight, 10);
        battery.GetComponent<BatteryPickup>()!.pickupSound = _click;
        var sound = battery.GetComponent<AudioSource>()!;
        // Battery adds the box without setting IsTrigger, so a frame has to run before the flag is
        // checked.
        _host.Step();
        Assert.True(battery.GetComponent<BoxCollider>()!.IsTrigger);

        scene.Player.Transform.Position = new Vector3(10, 0.9f, 0);
        PlayerScene.Steps(1);
        Assert.Equal(1, sound.OneShotCount);
        // The pickup happens in the single step above. The battery is still there nine steps later
        // and gone after two more, with no second sound in between.
        PlayerScene.Steps(9);
        Assert.False(battery.IsDestroyed);
        PlayerScene.Steps(2);
        Assert.True(battery.IsDestroyed);
        Assert.Equal(1, sound.OneShotCount);
    }

    [Theory]
    [InlineData(true, 460f)]
    [InlineData(false, 460f)]
    public void Every_entry_charges_also_within_the_moments_before_a_spent_battery_goes(bool destroyBattery, float after)
    {
        var scene = new PlayerScene();
        var torch = Make();
        var battery = Battery(torch.Flashlight, 10);
        battery.GetComponent<BatteryPickup>()!.destroyBattery = destroyBattery;
        // Three entries take six steps, fewer than the delay before a used battery is destroyed,
        // so both rows reach 100 + 3 × 120 = 460. Stepping outside in between is what makes the
        // next move count as a new entry.
        for (var entry = 0; entry < 3; entry++)
        {
            scene.Player.Transform.Position = new Vector3(10, 0.9f, 0);
            PlayerScene.Steps(1);
            scene.Player.Transform.Position = new Vector3(0, 0.9f, 0);
            PlayerScene.Steps(1);
        }
        _host.Step();
        Assert.Equal(after, torch.Flashlight.batteryPercentage);
    }

    static SceneObject Battery(Flashlight flashlight, float x)
    {
        var obj = new SceneObject("Battery");
        obj.Transform.Position = new Vector3(x, 0.5f, 0);
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        obj.AddComponent(new AudioSource());
        obj.AddComponent(new BatteryPickup { flashlight = flashlight });
        return obj;
    }

    /// <summary>
    /// Places the player at x in one jump and leaves it there for half a second, long enough for a
    /// used battery to be destroyed.
    /// </summary>
    void Walk(PlayerScene scene, float x)
    {
        scene.Player.Transform.Position = new Vector3(x, 0.9f, 0);
        _host.RunSeconds(0.5f);
    }
}
