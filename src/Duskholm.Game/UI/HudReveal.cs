using Duskholm.Game.Interactions;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>
/// Sits on the widget that holds the HUD and keeps the HUD under a cover over the screen (a level's
/// opening fade, a lift ride): it comes in as the picture clears, instead of floating over a blank screen.
/// </summary>
public sealed class HudReveal : Component
{
    readonly List<ScreenFade> _fades = [];
    readonly List<LiftTrigger> _lifts = [];
    Graphic? _group;

    protected override void OnStart()
    {
        _group = GetComponent<Graphic>();
        SceneObject.FindComponents(_fades);
        SceneObject.FindComponents(_lifts);
    }

    protected override void OnFrame() => Reveal();

    void Reveal()
    {
        var covered = 0f;
        foreach (var f in _fades) covered = Math.Max(covered, f.Covered);
        foreach (var l in _lifts) covered = Math.Max(covered, l.Covered);
        _group?.CrossFadeAlpha(1 - covered, 0, true);
    }
}
