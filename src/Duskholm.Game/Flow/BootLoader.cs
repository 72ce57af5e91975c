using Duskholm.Game.Ads;
using Duskholm.Game.Localisation;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Flow;

/// <summary>The boot scene's only component: starts the ads, picks the first-run language, opens the menu.</summary>
public sealed class BootLoader : Component
{
    protected override void OnEnable()
    {
        AdsManager.Init();
        if (Settings.GetInt(StoredKeys.Language, StoredKeys.FirstRunLanguage) == StoredKeys.FirstRunLanguage)
        {
            LocalizedLabel.SetLanguage(LanguageIndexOf(App.SystemLanguage));
        }
        MyLevelLoader.LoadLevel("S_MainMenu");
    }

    /// <summary>Russian 1, German 2, anything else 0 (English).</summary>
    public static int LanguageIndexOf(string systemLanguage) => systemLanguage switch
    {
        "ru" => 1,
        "de" => 2,
        _ => 0,
    };
}
