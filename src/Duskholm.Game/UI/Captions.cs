using System.Text;
using Duskholm.Game.Localisation;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>
/// Under the crosshair, when the player turned captions on: a line for each sound that matters (a zombie
/// groaning, steam, a door, the lift) heard nearby, with the side it comes from, for a few seconds.
/// </summary>
public sealed class Captions : Component
{
    /// <summary>Clip names (their start) and the caption each gives.</summary>
    public static readonly (string Clip, string Key)[] Table =
    [
        ("zombieGroan", "oCapGroan"), ("steamHiss", "oCapSteam"), ("doorCreak", "oCapDoor"), ("ironDoor", "oCapDoor"), ("liftArrive", "oCapLift"),
    ];

    /// <summary>Sounds further away than this are not captioned.</summary>
    public const float Hearing = 20f;

    /// <summary>How long a caption stays, in real seconds.</summary>
    public const float Seconds = 3f;

    const int MaxLines = 3;

    readonly List<(string Text, float Until)> _lines = [];
    readonly StringBuilder _text = new();
    Label? _label;

    /// <summary>The captions on screen now, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines.ConvertAll(l => l.Text);

    protected override void OnEnable()
    {
        _label = GetComponent<Label>();
        AudioSource.Played += OnPlayed;
    }

    protected override void OnDisable() => AudioSource.Played -= OnPlayed;

    void OnPlayed(AudioSource source, AudioClip clip)
    {
        if (!Options.Get(Options.Captions)) return;
        var key = KeyOf(clip.Name);
        if (key == null) return;
        var camera = Camera.Main;
        var side = "";
        if (camera != null && source.SpatialBlend > 0)
        {
            var to = source.Transform.Position - camera.Transform.Position;
            if (to.Length() > Hearing) return;
            var across = System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(to + new System.Numerics.Vector3(0, 1e-4f, 0)), camera.Transform.Right);
            side = across > 0.35f ? " →" : across < -0.35f ? "← " : "";
        }
        Add(side, Localization.Text(key));
    }

    // Apart from the sound check: a lambda over the line's text there would allocate for every sound played.
    void Add(string side, string words)
    {
        var text = side == " →" ? $"[{words}]{side}" : $"{side}[{words}]";
        for (var i = _lines.Count - 1; i >= 0; i--)
            if (_lines[i].Text == text) _lines.RemoveAt(i);
        _lines.Add((text, Time.RealTime + Seconds));
        if (_lines.Count > MaxLines) _lines.RemoveAt(0);
        Show();
    }

    /// <summary>The caption key for a clip name, or null for a sound that gets none.</summary>
    public static string? KeyOf(string clipName)
    {
        foreach (var (clip, key) in Table)
            if (clipName.StartsWith(clip, StringComparison.Ordinal)) return key;
        return null;
    }

    protected override void OnFrame()
    {
        if (_lines.Count == 0) return;
        var before = _lines.Count;
        _lines.RemoveAll(l => l.Until <= Time.RealTime);
        if (!Options.Get(Options.Captions)) _lines.Clear();
        if (_lines.Count != before) Show();
    }

    void Show()
    {
        if (_label == null) return;
        _text.Clear();
        foreach (var (text, _) in _lines) _text.Append(_text.Length > 0 ? "\n" : "").Append(text);
        _label.Text = _text.ToString();
    }
}
