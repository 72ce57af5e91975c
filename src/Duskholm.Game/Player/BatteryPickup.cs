using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>A battery lying in the level: walking into it charges the flashlight.</summary>
public sealed class BatteryPickup : Component
{
    public Flashlight? flashlight;
    public int newBatteryAmmount = 1;
    public float valuePerBattery = 120f;
    public AudioClip? pickupSound;
    public bool destroyBattery = true;
    float deleteBat = 0.2f;

    bool _used;

    protected override void OnStart()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        // A battery on its way out has been spent: coming back within its last moments, or a
        // second player collider, must not charge again.
        if (destroyBattery && _used) return;
        _used = true;
        if (flashlight != null) flashlight.batteryPercentage += valuePerBattery * newBatteryAmmount;
        if (pickupSound != null) GetComponent<AudioSource>()?.PlayOneShot(pickupSound);
        if (destroyBattery) SceneObject.Destroy(SceneObject, deleteBat);
    }
}
