namespace Duskholm.Platform;

/// <summary>A collision shape on an object; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps to the object's trigger hooks instead of blocking movement.</summary>
    public bool IsTrigger;
}
