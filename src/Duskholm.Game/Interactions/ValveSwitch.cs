using Duskholm.Game.Enemies;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A valve that shuts off its deadly zone; it needs its handle, if one lies in the level.</summary>
public sealed class ValveSwitch : Component
{
    public SceneObject? go;
    public Transform? ruchka;
    Shader? s1;
    public bool kran = true;
    public bool t;
    public GameMenu? gameMenu;
    public bool itemImage;

    static readonly List<MeshRenderer> Renderers = [];

    protected override void OnStart()
    {
        gameMenu = SceneObject.FindComponent<GameMenu>();
        s1 = Shader.Find("Mobile/Diffuse");
    }

    // The first step inside already works it: stay is only raised from the second.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (kran) gameMenu.ShowUseButton();
        else gameMenu.ShowKranImage();
        OnTriggerStay(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Without its handle the valve cannot turn, whatever raised the shared action flag.
        if (other.Tag != "Player" || gameMenu is not { aButton: true } || t || !kran) return;
        t = true;
        ruchka?.SceneObject.SetActive(true);
        GetComponent<AudioSource>()?.Play();
        var handle = ruchka?.SceneObject.GetComponent<DoorMotion>();
        if (handle != null) handle.doorAnim = true;
        LightOff();
        if (itemImage) gameMenu.HideItemKran();
        go?.GetComponent<DeathZone>()?.TurnOffParticleObject();
        gameMenu.HideUseButton();
        SceneObject.Destroy(this);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (kran) gameMenu.HideUseButton();
        else gameMenu.HideKranImage();
    }

    public void LightOff()
    {
        if (s1 == null) return;
        Renderers.Clear();
        SceneObject.GetComponentsInChildren(Renderers);
        foreach (var r in Renderers)
        {
            if (r.Material == null) continue;
            // Materials are shared between props; the valve gets its own copy so only it goes dark.
            r.Material = r.Material.Clone();
            r.Material.Shader = s1;
        }
        Renderers.Clear();
    }
}
