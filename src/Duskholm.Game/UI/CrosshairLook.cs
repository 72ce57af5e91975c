using System.Numerics;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>On the crosshair: gives it the shape and colour the player chose in the options.</summary>
public sealed class CrosshairLook : Component
{
    /// <summary>The colours the options offer, in their order.</summary>
    public static readonly Color[] Colours =
    [
        new(1f, 1f, 1f), new(0.35f, 1f, 0.35f), new(1f, 0.9f, 0.25f), new(1f, 0.3f, 0.25f), new(0.3f, 0.95f, 1f),
    ];

    /// <summary>The dark edge drawn round the dot and the arms, so they read on any wall.</summary>
    public static readonly Color EdgeColour = new(0.02f, 0.02f, 0.02f, 0.8f);

    /// <summary>The dark square behind the dot (a sibling drawn before it); shown with the dot.</summary>
    public Image? dotEdge;

    const int Dot = 0, Cross = 1, CrossAndDot = 2;

    Image? _dot;
    readonly List<Image> _arms = [];
    readonly List<Image> _edges = [];
    float _alpha = 1f;
    int _style = -1, _colour = -1;

    protected override void OnStart()
    {
        _dot = GetComponent<Image>();
        _alpha = _dot?.Color.A ?? 1f;
        // Four short bars round a gap, so the cross never hides what it points at.
        foreach (var (at, size) in new (Vector2, Vector2)[]
        {
            (new(0, 8), new(2, 8)), (new(0, -8), new(2, 8)), (new(-8, 0), new(8, 2)), (new(8, 0), new(8, 2)),
        })
        {
            // Each arm's edge comes first among the children, so it is drawn under its arm.
            var edge = new SceneObject("CrosshairArmEdge", SceneObject).AddComponent(new Image { Position = at, Size = size + new Vector2(4, 4), BlocksPointer = false, Color = EdgeColour });
            _edges.Add(edge);
            var arm = new SceneObject("CrosshairArm", SceneObject).AddComponent(new Image { Position = at, Size = size, BlocksPointer = false });
            _arms.Add(arm);
        }
        Apply();
    }

    protected override void OnFrame()
    {
        if ((int)Options.Get(Options.CrosshairStyle) != _style || (int)Options.Get(Options.CrosshairColour) != _colour) Apply();
    }

    void Apply()
    {
        _style = (int)Options.Get(Options.CrosshairStyle);
        _colour = (int)Options.Get(Options.CrosshairColour);
        var c = Colours[Math.Clamp(_colour, 0, Colours.Length - 1)] with { A = _alpha };
        // The dot is this object's own picture: with no dot, it stays for its arms but draws nothing.
        if (_dot != null) _dot.Color = _style is Dot or CrossAndDot ? c : c with { A = 0 };
        dotEdge?.SceneObject.SetActive(_style is Dot or CrossAndDot);
        foreach (var arm in _arms)
        {
            arm.Color = c;
            arm.SceneObject.SetActive(_style is Cross or CrossAndDot);
        }
        foreach (var edge in _edges) edge.SceneObject.SetActive(_style is Cross or CrossAndDot);
    }
}
