/*
 * Checks what a player carries from one level to the next through the integer settings: which
 * weapons, their rounds and the one in hand. Store writes the settings, Start then loads a level
 * that reads them, and the assertions inspect the rebuilt weapon list, the magazine and reserve,
 * or what LevelDone saved. Stored values must be in place before Start, because the level picks
 * them up while it is starting.
 */
using System.Text.Json;
using Duskholm.Game.Flow;
using Duskholm.Game.Tests.Weapons;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Flow;

public sealed class CarryOverTests
{
    /// <summary>
    /// Assigned by the scene builder, so it is null until Start runs and still refers to the old
    /// level after the exit has loaded a comic.
    /// </summary>
    WeaponLevel _level = null!;

    public CarryOverTests()
    {
        Engine.Reset();
        // Boot comes first so that S_01 and S_02 take build indices 1 and 2, from which the exit
        // derives the next level number and comic.
        Scenes.Register("Boot", () => { });
        foreach (var name in new[] { "S_01", "S_02" })
        {
            Scenes.Register(name, () =>
            {
                _level = new WeaponLevel(pistolClip: 12);
                new SceneObject("LevelExit").AddComponent<LevelManager>();
            });
        }
        Scenes.Register("C_02", () => { });
    }

    static void Store(params (string Key, int Value)[] values)
    {
        foreach (var (key, value) in values) Settings.SetInt(key, value);
    }

    void Start(string level = "S_01")
    {
        Scenes.LoadNow(level);
        WeaponLevel.Run(1);
    }

    string Carried() => string.Join(' ', _level.Manager.weaponList.Select(w => w.Name));

    /// <summary>
    /// A stored 30 splits into 12 in the magazine and 18 in reserve. A stored 0 still carries the
    /// pistol, only empty.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(30, 12, 18)]
    [InlineData(12, 12, 0)]
    [InlineData(0, 0, 0)]
    public void A_stored_total_fills_the_magazine_first_and_the_reserve_becomes_99_once_held(int total, int magazine, int reserve)
    {
        Store(("pistolet", total));
        Start();

        var gun = WeaponLevel.Gun(_level.Pistol);
        Assert.Equal("Knife Pistolet", Carried());
        Assert.Equal("Knife", _level.Held());
        Assert.Equal((magazine, reserve), (gun._bullets, gun.bullets));

        // Index 1 is the pistol in "Knife Pistolet". Holding it replaces the reserve with 99 and
        // leaves the magazine alone.
        _level.Manager.SetWeapon(1);
        WeaponLevel.Run(1);
        Assert.Equal((magazine, 99), (gun._bullets, gun.bullets));
        Assert.Equal($"{magazine} / 99", _level.Ammo);
    }

    [Theory]
    [InlineData(1, "Knife Axe")]
    [InlineData(-1, "Knife")]
    [InlineData(0, "Knife")]
    [InlineData(2, "Knife")]
    public void Only_an_axe_stored_as_exactly_1_is_carried(int axe, string carried)
    {
        Store(("axe", axe));
        Start();
        Assert.Equal(carried, Carried());
    }

    [Fact]
    public void A_stored_carbine_alone_is_carried_after_the_knife_with_its_rounds()
    {
        // The carbine's magazine takes 10 of the 40 rounds, which leaves 30.
        Store(("axe", -1), ("karabin", 40));
        Start();
        Assert.Equal("Knife Karabin", Carried());
        Assert.Equal((10, 30), (WeaponLevel.Gun(_level.Carbine)._bullets, WeaponLevel.Gun(_level.Carbine).bullets));
    }

    /// <summary>
    /// The position indexes the rebuilt order of knife, axe, pistol, so 2 means the pistol here.
    /// </summary>
    [Theory]
    [InlineData(0, "Knife")]
    [InlineData(2, "Pistolet")]
    [InlineData(1, "Axe")]
    public void The_stored_position_picks_the_held_weapon_of_the_rebuilt_list(int position, string held)
    {
        Store(("axe", 1), ("pistolet", 20), ("cWeapon", position));
        Start();
        Assert.Equal("Knife Axe Pistolet", Carried());
        Assert.Equal(held, _level.Held());
        Assert.Equal(position, _level.Manager.currentWeapon);
    }

    /// <summary>
    /// Pickups append, so this level ends with knife, pistol, axe and saves position 2 for the axe.
    /// The next level rebuilds the list as knife, axe, pistol, where position 2 is the pistol.
    /// </summary>
    [Fact]
    public void Found_pistol_then_axe_and_left_holding_the_axe_the_next_level_starts_with_the_pistol_in_hand()
    {
        Start();
        Take(_level.Pistol);
        var gun = WeaponLevel.Gun(_level.Pistol);
        WeaponLevel.Tap("AttackButton");
        Take(_level.Axe);
        Assert.Equal("Axe", _level.Held());

        SceneObject.FindComponent<LevelManager>()!.LevelDone();
        WeaponLevel.Run(1);

        Assert.Equal("C_02", Scenes.ActiveName);
        // One shot leaves 11 in the magazine, and the 99 in reserve brings the stored total to
        // 110.
        Assert.Equal((2, 2, 1, 11 + 99), (Settings.GetInt("level"), Settings.GetInt("cWeapon"), Settings.GetInt("axe"), Settings.GetInt("pistolet")));
        Assert.Equal((-1, -1), (Settings.GetInt("avtomat", -1), Settings.GetInt("karabin", -1)));

        Start("S_02");
        Assert.Equal("Knife Axe Pistolet", Carried());
        Assert.Equal("Pistolet", _level.Held());
        Assert.Equal("12 / 99", _level.Ammo);
    }

    [Fact]
    public void A_weapon_not_carried_this_level_keeps_what_was_stored()
    {
        Store(("avtomat", 45));
        Start();
        // The stored 45 put the rifle in the list at the start; taking it out makes the save treat
        // it as not carried.
        _level.Manager.weaponList.Remove(_level.Rifle);
        SceneObject.FindComponent<LevelManager>()!.LevelDone();
        Assert.Equal(45, Settings.GetInt("avtomat"));
    }

    [Fact]
    public void The_save_at_the_exit_writes_its_keys_in_order()
    {
        // The replacement store hands over the bytes of each write, so the key names present at
        // that moment can be recorded.
        var writes = new List<HashSet<string>>();
        Settings.Store = new SettingsStore(Path.Combine(Directory.CreateTempSubdirectory().FullName, "s.json"), (_, bytes) =>
            writes.Add([.. JsonDocument.Parse(bytes).RootElement.EnumerateObject().Select(p => p.Name)]));
        Start();

        SceneObject.FindComponent<LevelManager>()!.LevelDone();

        // Each write of the whole file adds one key to an empty store: the order of the writes.
        var order = writes.Select((keys, i) => i == 0 ? keys.Single() : keys.Except(writes[i - 1]).Single()).ToList();
        Assert.Equal(["level", "cWeapon", "axe", "pistolet", "avtomat", "karabin"], order);
    }

    // As a pickup does: append and hold at once.
    void Take(SceneObject weapon)
    {
        _level.Manager.weaponList.Add(weapon);
        _level.Manager.NewWeapon();
        WeaponLevel.Run(1);
    }
}
