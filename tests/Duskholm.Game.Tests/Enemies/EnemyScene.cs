using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Flow;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

/// <summary>A floor, a player with health and a HUD, and zombies made of the parts the game expects.</summary>
internal sealed class EnemyScene
{
    public readonly HeadlessHost Host = new();
    public readonly SceneObject Player;
    public readonly PlayerHealth Health;
    public readonly GameMenu Menu;
    public readonly SceneObject GameOverPanel;
    public readonly SceneObject ContinueButton;

    /// <summary>Height of a zombie's origin (capsule centre) above the floor.</summary>
    public const float ZombieCenter = 0.9f;

    public EnemyScene(int mode = 1)
    {
        Engine.Reset();
        LevelManager.gameMode = mode;
        var floor = new SceneObject("Floor") { IsStatic = true };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });

        GameOverPanel = new SceneObject("gameOverPanel");
        ContinueButton = new SceneObject("continueButton", GameOverPanel);
        GameOverPanel.SetActive(false);
        Menu = new SceneObject("HUD").AddComponent(new GameMenu { gameOverPanel = GameOverPanel, continueButton = ContinueButton });

        Player = new SceneObject("FPSPlayer") { Tag = "Player" };
        Player.Transform.Position = new Vector3(0, ZombieCenter, 0);
        Player.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f });
        Player.AddComponent<AudioSource>();
        Health = Player.AddComponent(new PlayerHealth());
    }

    /// <summary>A zombie at a place on the floor, <paramref name="x"/> units east of the player and <paramref name="z"/> north.</summary>
    public EnemyAI Zombie(float x, float z = 0, Action<EnemyAI>? tune = null)
    {
        var o = new SceneObject("Zombie") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(x, ZombieCenter, z);
        o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
        o.AddComponent<AudioSource>();
        var anim = o.AddComponent(new Animator());
        foreach (var s in new[] { "idle", "chase", "attack", "flinch", "death" }) anim.AddState(new AnimatorState(s));
        o.AddComponent(new EnemySounds());
        o.AddComponent(new AIAgentComponent { Radius = 0.35f, StoppingDistance = 1.1f });
        var ai = new EnemyAI();
        tune?.Invoke(ai);
        return o.AddComponent(ai);
    }

    /// <summary>Puts the player <paramref name="d"/> units from the zombie along X, at the zombie's height.</summary>
    public void PlayerAt(EnemyAI zombie, float d) =>
        Player.Transform.Position = zombie.Transform.Position - new Vector3(d, 0, 0);
}
