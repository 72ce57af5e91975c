namespace Duskholm.Platform.UI;

/// <summary>
/// A widget that draws. Besides its colour it carries a cross-fade alpha that multiplies its own colour and
/// everything drawn under it, so fading a panel's background fades the whole panel.
/// </summary>
public abstract class Graphic : Widget
{
    float _fadeFrom = 1, _fadeTo = 1, _fadeDuration, _fadeElapsed;
    bool _fadeUnscaled;
    internal bool Fading;
    SceneObject? _implicitRoot;

    /// <summary>The widget's colour; its alpha applies to this widget only.</summary>
    public Color Color = Color.White;

    /// <summary>Whether the widget catches the pointer, hiding what lies under it.</summary>
    public bool BlocksPointer = true;

    /// <summary>The cross-fade alpha now, 0 … 1.</summary>
    public float FadeAlpha { get; private set; } = 1;

    /// <summary>Fades the cross-fade alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds; 0 sets it at once; a new fade replaces a running one.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = float.IsNaN(alpha) ? 1 : Math.Clamp(alpha, 0, 1);
        if (!(duration > 0))
        {
            FadeAlpha = alpha;
            UiSystem.StopFade(this);
            return;
        }
        _fadeFrom = FadeAlpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0;
        _fadeUnscaled = ignoreTimeScale;
        UiSystem.StartFade(this);
    }

    /// <summary>Advances a running fade; false once it has arrived.</summary>
    internal bool AdvanceFade()
    {
        _fadeElapsed += _fadeUnscaled ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        var t = Math.Min(1, _fadeElapsed / _fadeDuration);
        FadeAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        return t < 1;
    }

    /// <summary>Adds the widget's draw commands for a rectangle in screen pixels and an inherited alpha.</summary>
    internal abstract void Emit(List<UiDrawCommand> into, UiRect rect, float alpha, float scale);

    /// <summary>
    /// A widget shown again starts fully visible: panels are faded out widget by widget but faded in by their
    /// background alone, so an alpha kept from the last fade-out would leave their contents invisible.
    /// </summary>
    protected internal override void OnEnable()
    {
        UiSystem.StopFade(this);
        FadeAlpha = 1;
        _implicitRoot = UiSystem.AddImplicitRoot(SceneObject);
    }

    /// <summary>Stops a running fade and leaves the draw walk.</summary>
    protected internal override void OnDisable()
    {
        UiSystem.StopFade(this);
        if (_implicitRoot != null) UiSystem.RemoveImplicitRoot(_implicitRoot);
        _implicitRoot = null;
    }

    internal static Color Scale(Color c, float alpha) => c with { A = c.A * alpha };

    internal static Color Tint(Color c, Color tint) =>
        new(Math.Min(1, c.R * tint.R), Math.Min(1, c.G * tint.G), Math.Min(1, c.B * tint.B), Math.Min(1, c.A * tint.A));
}

/// <summary>Cross-fades over a whole branch of widgets.</summary>
public static class Fades
{
    static readonly List<Graphic> Buffer = [];

    /// <summary>Cross-fades every graphic widget on <paramref name="root"/> and its active descendants.</summary>
    public static void CrossFadeAll(SceneObject? root, float alpha, float duration, bool ignoreTimeScale)
    {
        if (root == null || root.IsDestroyed) return;
        Buffer.Clear();
        root.GetComponents(Buffer);
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(Buffer);
        for (var i = 0; i < Buffer.Count; i++) Buffer[i].CrossFadeAlpha(alpha, duration, ignoreTimeScale);
        Buffer.Clear();
    }
}
