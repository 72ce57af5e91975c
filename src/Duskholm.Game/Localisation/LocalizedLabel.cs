using Duskholm.Game.Flow;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Localisation;

/// <summary>Puts the text of its object's key into its label, in the cached language.</summary>
public sealed class LocalizedLabel : Component
{
    // Shared by every label for the whole run; a language change writes it (SetLanguage) so labels
    // built after it need not read the store again. -1: not read yet.
    public static int cgl = -1;

    static LocalizedLabel() => Engine.OnReset(() => cgl = -1);

    /// <summary>Stores the player's language; labels and story lines built from now on use it.</summary>
    public static void SetLanguage(int index)
    {
        Settings.SetInt(StoredKeys.Language, index);
        cgl = index;
        ComicBook.isInit = false;
    }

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
