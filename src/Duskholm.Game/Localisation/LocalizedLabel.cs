using Duskholm.Game.Flow;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Localisation;

/// <summary>Puts the text of its object's key into its label, in the cached language.</summary>
public sealed class LocalizedLabel : Component
{
    // Shared by every label for the whole run; the boot component and the main menu write it directly
    // so labels built after a language change need not read the store again.
    public static int cgl = -1;

    public string s = "";

    /// <summary>The cached language, read from the store the first time it is asked for.</summary>
    public static int Language
    {
        get
        {
            if (cgl == -1) cgl = Settings.GetInt(StoredKeys.Language, 0);
            return cgl;
        }
    }

    protected override void OnEnable()
    {
        var language = Language;
        s = SceneObject.Name;
        var label = GetComponent<Label>();
        if (label != null)
        {
            if (language == 0) label.Text = Localization.Eng(s);
            else if (language == 1) label.Text = Localization.Rus(s);
            else if (language == 2) label.Text = Localization.De(s);
        }
        // Translated once: the scene keeps the text from here on.
        SceneObject.Destroy(this);
    }
}
