using Duskholm.Platform;

namespace Duskholm.Game.Tests.UI;

/// <summary>Presses the queued keys in the next frame's input phase, as the keyboard would.</summary>
sealed class KeyTaps : IInputSource
{
    readonly List<Key> _next = [];

    public KeyTaps() => InputSources.Add(this);

    public void Tap(Key key) => _next.Add(key);

    public void Sample()
    {
        foreach (var k in _next) DesktopInput.PressKey(k);
        _next.Clear();
    }
}
