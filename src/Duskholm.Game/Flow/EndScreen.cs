using Duskholm.Platform;

namespace Duskholm.Game.Flow;

/// <summary>The final screen: clears the progress and leads back to the main menu.</summary>
public sealed class EndScreen : Component
{
    public SceneObject? loadingImage;

    protected override void OnStart() => StoredKeys.ResetProgress();

    public void BtnExit()
    {
        loadingImage?.SetActive(true);
        Scenes.Load("S_MainMenu");
    }
}
