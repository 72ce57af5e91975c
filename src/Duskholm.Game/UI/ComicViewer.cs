using System.Globalization;
using Duskholm.Game.Flow;
using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>Turns a comic's pages and leaves it for the next level, or the final screen after the last comic.</summary>
public sealed class ComicViewer : Component
{
    public SceneObject? loadingPanel;

    public void BtnStart()
    {
        if (loadingPanel == null) loadingPanel = Transform.Parent?.Find("loadingPanel")?.SceneObject;
        loadingPanel?.SetActive(true);
        if (Scenes.ActiveName == "C_011") MyLevelLoader.LoadLevel("S_TheEnd");
        else MyLevelLoader.LoadLevel("S_0" + Settings.GetInt(StoredKeys.Level).ToString(CultureInfo.InvariantCulture));
    }
}
