using System.Numerics;
using Duskholm.Platform.UI;
using Duskholm.Raylib.Gui;
using Raylib_cs;

namespace Duskholm.Raylib.Input;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The on-screen controls of touch mode: a joystick bottom left, a look pad over the right half,
/// and the four named buttons. Each finger (or the mouse) keeps the role it took when it went
/// down, so a thumb that slides off the joystick keeps steering; one that lands on a UI widget
/// works the widget instead.
/// </summary>
internal sealed class TouchOverlay(Fonts? fonts)
{
    const int MaxPointers = 8;
    const int MouseId = -1000;

    enum Role { None, Ui, Joystick, Look, Button0, Button1, Button2, Button3 }

    /// <summary>Button names in the order of the drawn buttons.</summary>
    public static readonly string[] ButtonNames = ["AttackButton", "ReloadButton", "LeftButton", "RightButton"];

    static readonly byte[][] ButtonLabels = [[], TextCache.Encode("R"), TextCache.Encode("<"), TextCache.Encode(">")];

    // The attack button says its word in the player's language; the others are signs.
    static byte[] Label(int button) => button == 0 ? TextCache.Get(UiText.Translated("aBtnFire", "FIRE")) : ButtonLabels[button];

    readonly Pointer[] _pointers = new Pointer[MaxPointers];
    readonly bool[] _held = new bool[4];

    /// <summary>Joystick deflection this frame, y up, length at most 1.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Pixels the look pad was dragged this frame, y down.</summary>
    public Vector2 LookDelta { get; private set; }

    /// <summary>Whether a drawn button is held.</summary>
    public bool Held(int button) => _held[button];

    /// <summary>Reads the fingers (or the mouse) in frame phase 1; a quick click is a touch seen for this frame.</summary>
    public void Sample(bool quickClick = false)
    {
        for (var i = 0; i < MaxPointers; i++) _pointers[i].Seen = false;
        var count = Raylib.GetTouchPointCount();
        if (count > 0)
        {
            for (var i = 0; i < Math.Min(count, MaxPointers); i++) Track(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) || quickClick)
        {
            Track(MouseId, Raylib.GetMousePosition());
        }
        var stick = Vector2.Zero;
        var look = Vector2.Zero;
        Array.Clear(_held);
        var layout = Layout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            if (!p.Active) continue;
            if (!p.Seen)
            {
                p.Active = false;
                if (p.Role == Role.Ui) UiInput.PointerUp(p.Position.X, p.Position.Y);
                continue;
            }
            switch (p.Role)
            {
                case Role.Ui:
                    if (p.Position != p.Last) UiInput.PointerMove(p.Position.X, p.Position.Y);
                    break;
                case Role.Joystick:
                    var d = (p.Position - layout.StickCentre) / layout.StickRadius;
                    if (d.Length() > 1) d = Vector2.Normalize(d);
                    stick = new Vector2(d.X, -d.Y);
                    break;
                case Role.Look:
                    look += p.Position - p.Last;
                    break;
                case >= Role.Button0:
                    _held[p.Role - Role.Button0] = true;
                    break;
            }
            p.Last = p.Position;
        }
        Stick = stick;
        LookDelta = look;
    }

    void Track(int id, Vector2 at)
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            if (!_pointers[i].Active || _pointers[i].Id != id) continue;
            _pointers[i].Position = at;
            _pointers[i].Seen = true;
            return;
        }
        for (var i = 0; i < MaxPointers; i++)
        {
            if (_pointers[i].Active) continue;
            _pointers[i] = new Pointer { Id = id, Active = true, Seen = true, Position = at, Last = at, Role = RoleAt(at) };
            return;
        }
    }

    Role RoleAt(Vector2 at)
    {
        // A finger that lands on a UI widget works that and nothing else.
        UiInput.PointerDown(at.X, at.Y);
        if (UiInput.PointerOverUi) return Role.Ui;
        var layout = Layout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (var b = 0; b < 4; b++)
            if (Vector2.Distance(at, layout.Buttons[b]) <= layout.ButtonRadius(b)) return Role.Button0 + b;
        if (Vector2.Distance(at, layout.StickCentre) <= layout.StickRadius * 1.5f) return Role.Joystick;
        return at.X >= layout.Width * 0.5f ? Role.Look : Role.None;
    }

    /// <summary>Draws the controls over everything else.</summary>
    public void Draw()
    {
        var layout = Layout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var ring = new Raylib_cs.Color(220, 220, 230, 90);
        var fill = new Raylib_cs.Color(20, 20, 26, 90);
        Raylib.DrawCircleV(layout.StickCentre, layout.StickRadius, fill);
        Raylib.DrawCircleLinesV(layout.StickCentre, layout.StickRadius, ring);
        var knob = layout.StickCentre + new Vector2(Stick.X, -Stick.Y) * layout.StickRadius;
        Raylib.DrawCircleV(knob, layout.StickRadius * 0.42f, new Raylib_cs.Color(220, 220, 230, 120));
        for (var b = 0; b < 4; b++)
        {
            var r = layout.ButtonRadius(b);
            Raylib.DrawCircleV(layout.Buttons[b], r, _held[b] ? new Raylib_cs.Color(200, 60, 50, 150) : fill);
            Raylib.DrawCircleLinesV(layout.Buttons[b], r, ring);
            if (fonts == null) continue;
            var label = Label(b);
            var px = r * 0.6f;
            var size = fonts.Measure(label, px);
            // A longer word shrinks to stay inside its circle.
            if (size.X > r * 1.6f)
            {
                px *= r * 1.6f / size.X;
                size = fonts.Measure(label, px);
            }
            fonts.Draw(label, layout.Buttons[b] - size * 0.5f, px, ring);
        }
    }

    struct Pointer
    {
        public int Id;
        public bool Active;
        public bool Seen;
        public Role Role;
        public Vector2 Position;
        public Vector2 Last;
    }

    readonly struct Layout
    {
        public float Width { get; init; }
        public Vector2 StickCentre { get; init; }
        public float StickRadius { get; init; }
        public Vector2[] Buttons { get; init; }
        public float Scale { get; init; }

        public float ButtonRadius(int b) => (b == 0 ? 72 : 44) * Scale;

        static readonly Vector2[] Places = new Vector2[4];

        public static Layout For(int w, int h)
        {
            var s = Canvas.ScaleFor(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight, Canvas.DefaultMatch);
            Places[0] = new Vector2(w - 150 * s, h - 160 * s);
            Places[1] = new Vector2(w - 300 * s, h - 90 * s);
            Places[2] = new Vector2(w - 320 * s, h - 230 * s);
            Places[3] = new Vector2(w - 180 * s, h - 320 * s);
            return new Layout { Width = w, StickCentre = new Vector2(170 * s, h - 170 * s), StickRadius = 110 * s, Buttons = Places, Scale = s };
        }
    }
}
