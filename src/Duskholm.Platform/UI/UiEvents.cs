namespace Duskholm.Platform.UI;

/// <summary>Clicks by object name, for scripts and tests.</summary>
public static class UiEvents
{
    /// <summary>Clicks the live button on the object of that name, or on the parent of a label of that name.</summary>
    public static bool ClickByName(string name)
    {
        foreach (var o in World.All.ToArray())
        {
            if (!o.ActiveInHierarchy || o.Name != name) continue;
            var button = o.GetComponent<Button>() ?? o.Transform.Parent?.SceneObject.GetComponent<Button>();
            if (button != null && button.Click()) return true;
        }
        return false;
    }
}
