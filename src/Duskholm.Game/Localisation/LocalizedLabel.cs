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

    protected override void OnEnable()
    {
        if (cgl == -1) cgl = Settings.GetInt(StoredKeys.Language, 0);
        s = SceneObject.Name;
        var label = GetComponent<Label>();
        if (label != null)
        {
            if (cgl == 0) label.Text = Localization.Eng(s);
            else if (cgl == 1) label.Text = Localization.Rus(s);
            else if (cgl == 2) label.Text = Localization.De(s);
        }
        // Translated once: the scene keeps the text from here on.
        SceneObject.Destroy(this);
    }
}
