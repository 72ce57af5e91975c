using Duskholm.Content.Builders;
using Duskholm.Content.Story;
using Duskholm.Platform;

namespace Duskholm;

/// <summary>Wires the game into the engine: scenes, the state report, built-in resources.</summary>
public static class GameSetup
{
    /// <summary>Registers everything the game needs once per process; safe to call again after an engine reset.</summary>
    public static void Install()
    {
        GameScenes.Register();
        StoryText.Install();
        StateReport.Add("scene", () => Scenes.ActiveName);
        StateReport.Add("frame", () => Time.FrameCount);
        StateReport.Add("timeScale", () => Time.TimeScale);
        StateReport.Add("masterVolume", () => Audio.MasterVolume);
        StateReport.Add("settings", () => Settings.Store.Values);
        StateReport.Add("player", PlayerState);
    }

    static object? PlayerState()
    {
        var player = SceneObject.Find("FPSPlayer");
        if (player == null) return null;
        var p = player.Transform.Position;
        return new Dictionary<string, object?>
        {
            ["position"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
            ["yaw"] = Round(player.Transform.EulerAngles.Y),
        };
    }

    static float Round(float v) => MathF.Round(v, 3);
}
