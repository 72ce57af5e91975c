using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The two textures a view below full size is drawn into, used in turn: the window shows the one
/// finished last frame while this frame's view goes into the other. Scaling up a view that is still
/// being drawn would make the driver finish it first, with the main thread waiting.
/// </summary>
internal sealed class SmallView
{
    readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    bool _made;
    int _front;
    TextureFilter _filter;
    // The frame whose view the front texture holds, and of which camera: held weakly, so a left
    // scene's camera does not keep that scene (and the meshes the upload cache would free) alive.
    long _frontFrame = long.MinValue;
    readonly WeakReference<object> _frontCamera = new(new object());
    bool _hadCamera;

    /// <summary>The texture holding the last finished view.</summary>
    public RenderTexture2D Front => _targets[_front];

    /// <summary>The texture the next view goes into.</summary>
    public RenderTexture2D Back => _targets[1 - _front];

    /// <summary>
    /// Readies both textures at <paramref name="width"/>×<paramref name="height"/> (made again at a
    /// new size, which forgets the view they held). True when the front one holds the view finished
    /// in frame <paramref name="frame"/> - 1 through <paramref name="camera"/>: that view may be shown.
    /// </summary>
    public bool Ready(long frame, int width, int height, TextureFilter filter, object? camera)
    {
        if (!_made || _targets[0].Texture.Width != width || _targets[0].Texture.Height != height)
        {
            Free();
            for (var i = 0; i < _targets.Length; i++) _targets[i] = Raylib.LoadRenderTexture(width, height);
            _made = true;
            _filter = (TextureFilter)(-1);
        }
        if (_filter != filter)
        {
            foreach (var t in _targets) Raylib.SetTextureFilter(t.Texture, filter);
            _filter = filter;
        }
        return _frontFrame == frame - 1 && (camera == null ? !_hadCamera : _hadCamera && _frontCamera.TryGetTarget(out var was) && ReferenceEquals(was, camera));
    }

    /// <summary>The back texture now holds frame <paramref name="frame"/>'s view through <paramref name="camera"/>: it becomes the front.</summary>
    public void Finished(long frame, object? camera)
    {
        _front = 1 - _front;
        _frontFrame = frame;
        _hadCamera = camera != null;
        if (camera != null) _frontCamera.SetTarget(camera);
    }

    /// <summary>Frees both textures; the next view is drawn and shown in the same frame.</summary>
    public void Free()
    {
        if (_made)
            foreach (var t in _targets) Raylib.UnloadRenderTexture(t);
        _made = false;
        _frontFrame = long.MinValue;
    }
}
