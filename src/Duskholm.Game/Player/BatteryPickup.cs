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

    protected override void OnStart()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        // Each entry charges, also within the moments before a spent battery is gone.
        if (flashlight != null) flashlight.batteryPercentage += valuePerBattery * newBatteryAmmount;
        if (pickupSound != null) GetComponent<AudioSource>()?.PlayOneShot(pickupSound);
        if (destroyBattery) SceneObject.Destroy(SceneObject, deleteBat);
    }
}
