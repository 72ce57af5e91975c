using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>The enemies' part of the headless state line: where each one is, its health and what it is doing.</summary>
public static class EnemyState
{
    /// <summary>Adds the "enemies" section to the state report.</summary>
    public static void Register() => StateReport.Add("enemies", Report);

    /// <summary>One entry per object tagged "Enemy"; null when the scene has none.</summary>
    public static object? Report()
    {
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag("Enemy", found);
        if (found.Count == 0) return null;
        var list = new List<Dictionary<string, object?>>(found.Count);
        foreach (var o in found)
        {
            var p = o.Transform.Position;
            var ai = o.GetComponent<EnemyAI>();
            // A dead zombie's controller is gone while its body lies; its animator still says 5.
            var a = ai?.animState ?? o.GetComponent<Animator>()?.GetInteger("a") ?? 0;
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = o.Name,
                ["position"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
                ["health"] = ai?.aiHealth ?? 0,
                ["a"] = a,
                ["state"] = Describe(ai, a),
            });
        }
        return list;
    }

    static string Describe(EnemyAI? ai, int a)
    {
        if (ai == null || a == 5) return "dead";
        if (!ai.playerDetect) return "sleeping";
        return a switch
        {
            3 => "attacking",
            4 => "flinching",
            _ => "chasing",
        };
    }

    static float Round(float v) => MathF.Round(v, 2);
}
