using System.Collections;
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Flow;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>The player's health: regenerates after a quiet spell, shows the damage overlay, dies into the game-over panel.</summary>
public sealed class PlayerHealth : Component
{
    public Texture? damageTexture;
    public AudioClip? damageSound;
    public AudioClip? dieSound;
    public float currentHealth = 100f;
    public float regenerationSpeed = 0.55f;
    public float regenerationT;
    public float damageSoundTimer;
    public bool dSound;
    public bool startGameOver;
    public float shieldT;
    public bool down;

    /// <summary>How long a continued player takes no damage.</summary>
    public const float ContinueShieldSeconds = 2f;

    /// <summary>Zombies nearer than this to a continued player are thrown back to it.</summary>
    public const float ContinueClearance = 5f;

    /// <summary>How long those zombies stand stunned.</summary>
    public const float ContinueStunSeconds = 2.5f;

    AudioSource? _audio;

    AudioSource? Audio => _audio ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (LevelManager.gameMode == 0) regenerationSpeed = 0.75f;
        else if (LevelManager.gameMode == 2) regenerationSpeed = 0f;
    }

    public void ApplyDamage(float damage)
    {
        // Down (dying, or on the game-over panel) nothing more can hurt: a blow landing in the frame the
        // panel opens would otherwise take the continue's half health away before it starts.
        if (shieldT > 0 || down) return;
        regenerationT = 5f;
        currentHealth -= damage;
        if (currentHealth > 0)
        {
            if (!dSound)
            {
                Audio?.PlayOneShot(damageSound);
                dSound = true;
            }
        }
        else if (!startGameOver)
        {
            down = true;
            StartSequence(StartGameOver());
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (shieldT > 0) shieldT -= dt;
        if (regenerationT > 0) regenerationT -= dt;
        else if (currentHealth < 100f) currentHealth += regenerationSpeed * dt;

        if (dSound)
        {
            if (damageSoundTimer < 0.55f) damageSoundTimer += dt;
            else
            {
                damageSoundTimer = 0;
                dSound = false;
            }
        }
    }

    protected override void OnGui()
    {
        Gui.Color = new Color(1, 1, 1, 1 - currentHealth / 100f);
        Gui.DrawTexture(0, 0, Gui.ScreenWidth, Gui.ScreenHeight, damageTexture);
    }

    /// <summary>
    /// Back on its feet after the video, beside the dead that killed it: they are thrown back and
    /// stunned and the player is shielded a moment, so the continue is a chance and not a second death.
    /// </summary>
    public void Revive()
    {
        down = false;
        shieldT = ContinueShieldSeconds;
        EnemyAI.ThrowBack(Transform.Position, ContinueClearance, ContinueStunSeconds);
    }

    IEnumerator StartGameOver()
    {
        startGameOver = true;
        Audio?.PlayOneShot(dieSound);
        var t = 0f;
        do
        {
            t += Time.DeltaTime;
            var cam = Camera.Main?.Transform;
            if (cam != null) cam.LocalPosition = MathUtil.Slerp(cam.LocalPosition, Vector3.Zero, Time.DeltaTime * 7);
            yield return null;
        }
        while (t < 1.5f);
        currentHealth = 50f;
        SceneObject.FindComponent<GameMenu>()?.ShowGameOver();
        startGameOver = false;
    }
}
