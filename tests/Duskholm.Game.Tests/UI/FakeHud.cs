using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.UI;

/// <summary>A HUD canvas of named elements, all hidden at first, and the game menu wired to them.</summary>
internal sealed class FakeHud
{
    public readonly GameMenu Menu;
    readonly string[] _names;
    readonly Dictionary<string, SceneObject> _elements = [];

    /// <param name="dress">adds what an element carries (a label, say) before it is hidden</param>
    public FakeHud(string[] names, Func<FakeHud, GameMenu> wire, Action<string, SceneObject>? dress = null)
    {
        _names = names;
        var canvas = new SceneObject("HUD");
        foreach (var name in names)
        {
            var element = new SceneObject(name, canvas);
            dress?.Invoke(name, element);
            element.SetActive(false);
            _elements[name] = element;
        }
        Menu = canvas.AddComponent(wire(this));
    }

    public SceneObject this[string name] => _elements[name];

    /// <summary>The visible elements, in the order they were named, joined by spaces.</summary>
    public string Shown() => string.Join(' ', _names.Where(n => _elements[n].ActiveSelf));
}
