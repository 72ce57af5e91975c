using System.Numerics;
using Duskholm.Game.Tests.Player;
using Duskholm.Game.Tests.UI;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Interactions;

/// <summary>A floor, the player and a HUD whose elements all start hidden; volumes are placed along +X, away from the player.</summary>
internal sealed class InteractionLevel
{
    static readonly string[] Elements =
        ["itemKey", "itemKanistra", "itemKran", "useButton", "takeButton", "energyImage", "keyImage", "kanistraImage", "kranImage", "loadingImage"];

    public readonly GameMenu Menu;
    public readonly PlayerScene Player;
    readonly FakeHud _hud;

    public InteractionLevel()
    {
        _hud = new FakeHud(Elements, hud => new GameMenu
        {
            itemKey = hud["itemKey"],
            itemKanistra = hud["itemKanistra"],
            itemKran = hud["itemKran"],
            useButton = hud["useButton"],
            takeButton = hud["takeButton"],
            energyImage = hud["energyImage"],
            keyImage = hud["keyImage"],
            kanistraImage = hud["kanistraImage"],
            kranImage = hud["kranImage"],
            loadingImage = hud["loadingImage"],
        });
        Menu = _hud.Menu;
        Player = new PlayerScene();
    }

    /// <summary>A 2 × 2 × 2 trigger volume standing on the floor at x, with a sound, carrying <paramref name="component"/>.</summary>
    public static T Volume<T>(string name, float x, T component, bool audio = true) where T : Component
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 1, 0);
        obj.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        if (audio) obj.AddComponent(new AudioSource());
        return obj.AddComponent(component);
    }

    /// <summary>Puts the player's feet at x; the triggers notice in the next physics step.</summary>
    public void Walk(float x) => Player.Player.Transform.Position = new Vector3(x, 0.9f, 0);

    /// <summary>Walks the player into the volume at x and runs the step that raises the enter.</summary>
    public void Enter(float x)
    {
        Walk(x);
        Steps(1);
    }

    public void Leave()
    {
        Walk(0);
        Steps(1);
    }

    /// <summary>A tap on the HUD's take or use button.</summary>
    public void Press() => Menu.AButton();

    /// <summary>Taps and holds still until the action flag has dropped again.</summary>
    public void PressAndWait()
    {
        Press();
        Steps(15);
    }

    /// <summary>The visible HUD elements, in a fixed order, joined by spaces.</summary>
    public string Hud() => _hud.Shown();

    public static void Steps(int n) => PlayerScene.Steps(n);

    /// <summary>An untagged walking body, for volumes that must ignore it.</summary>
    public static SceneObject Stranger(float x)
    {
        var obj = new SceneObject("Crate");
        obj.Transform.Position = new Vector3(x, 0.9f, 0);
        obj.AddComponent(new CharacterMover());
        return obj;
    }

    public static int Plays(Component c) => c.GetComponent<AudioSource>()!.PlayCount;
}
