using System.Numerics;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>One story line on a comic page, with a coloured backing panel fitted behind it.</summary>
public sealed class ComicCaption : Component
{
    public static readonly Color yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color white = new(1f, 1f, 1f);

    public int aColor;
    public int a;
    public Label? t;
    public Widget? rt;

    protected override void OnEnable()
    {
        ComicBook.InitComix();
        t = GetComponent<Label>();
        if (t == null) return;
        // An index past the list (no story installed, or an unknown language) keeps the scene's text.
        if (a >= 0 && a < ComicBook.comix.Count) t.Text = ComicBook.comix[a];

        var panel = SceneObject.Find("c");
        if (panel == null) return;
        // Renamed so the next caption looking for "c" finds a panel nobody has claimed.
        panel.Name = SceneObject.Name + "c";
        var image = panel.GetComponent<Image>();
        if (image != null)
        {
            if (aColor == 1) image.Color = yellow;
            else if (aColor == 2) image.Color = white;
        }
        rt = panel.GetComponent<Widget>();
        if (rt == null) return;
        // Pivot to pivot on the screen: the panel may sit under another parent than the text.
        rt.MovePivotTo(t.PivotScreenPosition);
        rt.SetRectSize(new Vector2(t.RectSize.X + 5, t.PreferredHeight));
    }
}
