using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Physics;

/// <summary>Small scenes built in code.</summary>
internal static class Fixture
{
    public static BoxCollider Box(string name, Vector3 center, Vector3 size, float yaw = 0, bool isStatic = true, int layer = 0)
    {
        var obj = new SceneObject(name) { IsStatic = isStatic, Layer = layer };
        obj.Transform.Position = center;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        return obj.AddComponent(new BoxCollider { Size = size });
    }

    // A floor whose top is at y = 0.
    public static BoxCollider Floor(float size = 40) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    // A walker standing with its feet at y = 0.
    public static CharacterMover Walker(Vector3 feet, string name = "Walker")
    {
        var obj = new SceneObject(name) { Tag = "Player" };
        obj.Transform.Position = feet + new Vector3(0, 0.9f, 0);
        return obj.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f, StepOffset = 0.35f });
    }

    public static Vector3 Feet(CharacterMover m) => m.Transform.Position - new Vector3(0, 0.9f, 0);

    /// <summary>Runs exactly one physics step per frame.</summary>
    public static void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Time.FixedDeltaTime);
    }
}
