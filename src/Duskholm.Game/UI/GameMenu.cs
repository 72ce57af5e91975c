using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>The level's HUD and panels.</summary>
public sealed class GameMenu : Component
{
    public SceneObject? loadingImage;

    public void ShowLoadingImage() => loadingImage?.SetActive(true);

    public int gameOverShown;

    public void ShowGameOver()
    {
        gameOverShown++;
        Time.TimeScale = 0;
    }

    public void BtnNextLevel() => SceneObject.FindComponent<Flow.LevelManager>()?.LevelDone();
}
