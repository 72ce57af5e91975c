using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>A zombie's voice: a groan on its own source, and hurt, death and attack cries over it.</summary>
public sealed class EnemySounds : Component
{
    public AudioClip? moveSound;
    public AudioClip? damageSound;
    public AudioClip? dieSound;
    public AudioClip? attackSound;
    public AudioSource? a;

    protected override void OnStart()
    {
        a = GetComponent<AudioSource>();
        if (a == null) return;
        a.Clip = moveSound;
        a.Play();
    }

    public void MoveSound() => Once(moveSound);

    public void DamageSound() => Once(damageSound);

    public void DieSound() => Once(dieSound);

    public void AttackSound() => Once(attackSound);

    // A zombie hit in the frame it appears has not reached its first frame yet.
    void Once(AudioClip? clip) => (a ??= GetComponent<AudioSource>())?.PlayOneShot(clip);
}
