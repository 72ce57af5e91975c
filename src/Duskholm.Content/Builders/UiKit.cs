using System.Numerics;
using Duskholm.Game.Localisation;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Content.Builders;

/// <summary>Small builders for screen widgets, shared by the scene builders. Positions are reference pixels, y up.</summary>
public static class UiKit
{
    /// <summary>Bottom-left, centre, top-right … anchors.</summary>
    public static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopLeft = new(0, 1), TopRight = new(1, 1),
        Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Right = new(1, 0.5f), Left = new(0, 0.5f);

    /// <summary>Dark panels and buttons. Opaque: through even a 94 % panel the menu title's red and the
    /// level's crosshair and lamps showed as stray smudges.</summary>
    public static readonly Color PanelColour = new(0.06f, 0.06f, 0.07f, 1f);

    /// <summary>A looping piece of the game's music, unpositioned, on the music channel.</summary>
    public static AudioSource Music(string clip, float volume = 0.45f)
    {
        Procedural.AtmosphereSounds.Register();
        return new SceneObject("Music").AddComponent(new AudioSource
        {
            Clip = AudioClips.Load(clip),
            Volume = volume,
            Loop = true,
            PlayOnLoad = true,
            SpatialBlend = 0f,
            Channel = AudioChannel.Music,
        });
    }

    /// <summary>A full-screen root for a scene's widgets.</summary>
    public static SceneObject Canvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new Canvas());
        return obj;
    }

    /// <summary>
    /// A text widget. When <paramref name="localised"/>, its object is named after its key and the text
    /// comes from the localisation tables in the player's language.
    /// </summary>
    public static Label Text(SceneObject parent, string key, string text, Vector2 position, int size = 32, bool localised = true,
        Vector2? anchor = null, Vector2? box = null)
    {
        var obj = new SceneObject(key, parent);
        var a = anchor ?? Centre;
        var label = obj.AddComponent(new Label
        {
            Text = text,
            FontSize = size,
            Position = position,
            AnchorMin = a,
            AnchorMax = a,
            Pivot = a,
            Size = box ?? new Vector2(900, size * 2.2f),
        });
        if (localised) obj.AddComponent(new LocalizedLabel());
        return label;
    }

    /// <summary>A button with a localised label child named after its key.</summary>
    public static Button Button(SceneObject parent, string name, string labelKey, string text, Vector2 position, Action onClick,
        Vector2? size = null, Vector2? anchor = null)
    {
        var obj = new SceneObject(name, parent);
        var a = anchor ?? Centre;
        var s = size ?? new Vector2(420, 72);
        var button = obj.AddComponent(new Button { Position = position, Size = s, AnchorMin = a, AnchorMax = a, Pivot = a });
        button.OnClick(onClick);
        var label = new SceneObject(labelKey, obj);
        label.AddComponent(new Label { Text = text, FontSize = 30, Size = s, Color = new Color(0.93f, 0.9f, 0.84f) });
        label.AddComponent(new LocalizedLabel());
        return button;
    }

    /// <summary>A round-ish button that shows a picture instead of a label.</summary>
    public static Button IconButton(SceneObject parent, string name, Texture? icon, Vector2 position, Vector2 size, Vector2 anchor, Action onClick)
    {
        var obj = new SceneObject(name, parent);
        var button = obj.AddComponent(new Button
        {
            Position = position,
            Size = size,
            AnchorMin = anchor,
            AnchorMax = anchor,
            Pivot = anchor,
            Color = new Color(0.1f, 0.1f, 0.12f, 0.55f),
        });
        button.OnClick(onClick);
        var pic = new SceneObject(name + "Icon", obj);
        pic.AddComponent(new Image { Texture = icon, Size = size * 0.72f, PreserveAspect = true, BlocksPointer = false });
        return button;
    }

    /// <summary>A picture.</summary>
    public static Image Picture(SceneObject parent, string name, Texture? texture, Vector2 position, Vector2 size, Vector2? anchor = null, Color? tint = null)
    {
        var obj = new SceneObject(name, parent);
        var a = anchor ?? Centre;
        return obj.AddComponent(new Image
        {
            Texture = texture,
            Position = position,
            Size = size,
            AnchorMin = a,
            AnchorMax = a,
            Pivot = a,
            PreserveAspect = true,
            BlocksPointer = false,
            Color = tint ?? Color.White,
        });
    }

    /// <summary>A full-screen picture or colour.</summary>
    public static Image FullScreen(SceneObject parent, string name, Color colour, Texture? texture = null) =>
        new SceneObject(name, parent).AddComponent(new Image
        {
            Texture = texture,
            Color = colour,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            Size = Vector2.Zero,
        });

    /// <summary>A centred panel with its own background widget (the one its fades start from).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new Image { Size = size, Color = PanelColour, Texture = Procedural.Icons.Panel() });
        return obj;
    }

    /// <summary>A horizontal slider.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent(new Slider { MinValue = min, MaxValue = max, Position = position, Size = size, KeyStep = (max - min) / 20 });
    }

    /// <summary>A full-screen overlay shown while the next scene loads; starts hidden.</summary>
    public static SceneObject LoadingOverlay(SceneObject parent, string name)
    {
        var image = FullScreen(parent, name, new Color(0.02f, 0.02f, 0.025f, 1f));
        Text(image.SceneObject, "mTextLoading", "Loading...", new Vector2(-60, 50), 40, anchor: BottomRight, box: new Vector2(600, 80));
        image.SceneObject.SetActive(false);
        return image.SceneObject;
    }
}
