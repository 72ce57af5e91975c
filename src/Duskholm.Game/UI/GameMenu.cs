using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>The level's HUD and panels.</summary>
public sealed class GameMenu : Component
{
    public SceneObject? loadingImage;

    public void ShowLoadingImage() => loadingImage?.SetActive(true);

    public void BtnNextLevel() => SceneObject.FindComponent<Flow.LevelManager>()?.LevelDone();
}
