using System.Collections;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A lift ride: the player is put at the destination under a fading cover, then its doors open.</summary>
public sealed class LiftTrigger : Component
{
    public Texture? fadeTexture;
    public Transform? v3;
    public float t = 2f;
    public SceneObject? d1;
    public SceneObject? d2;
    public bool startLift;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !startLift) StartSequence(StartLift());
    }

    IEnumerator StartLift()
    {
        startLift = true;
        var player = SceneObject.FindComponent<FirstPersonController>();
        var mover = player?.GetComponent<CharacterMover>();
        // Off around the jump, so the mover does not collide with what lies between here and there.
        if (mover != null) mover.Enabled = false;
        if (player != null && v3 != null)
        {
            player.Transform.Position = v3.Position;
            player.Transform.Rotation = v3.Rotation;
        }
        if (mover != null) mover.Enabled = true;
        yield return Wait.Seconds(1.5f);
        Open(d1);
        Open(d2);
        var shut = (d1 ?? d2)?.Transform.Parent?.SceneObject.GetComponent<ShutCell>();
        if (shut != null) shut.Enabled = false;
        // Once over the source, not as its own clip: destroying the object stops its clip, and the
        // lift is destroyed this very frame, which cut the arrival sound before it was heard.
        var sound = GetComponent<AudioSource>();
        sound?.PlayOneShot(sound.Clip);
        SceneObject.Destroy(SceneObject);
    }

    static void Open(SceneObject? door)
    {
        var motion = door?.GetComponent<DoorMotion>();
        if (motion != null) motion.doorAnim = true;
    }

    /// <summary>How much of the view the ride's cover hides now, 0 … 1.</summary>
    public float Covered => startLift && IsActiveAndEnabled ? Math.Clamp(t, 0f, 1f) : 0f;

    protected override void OnGui()
    {
        if (!startLift) return;
        t -= 0.5f * Time.DeltaTime;
        Gui.Color = ScreenFade.Cover(t);
        Gui.DrawTexture(0, 0, Gui.ScreenWidth, Gui.ScreenHeight, fadeTexture);
    }
}
