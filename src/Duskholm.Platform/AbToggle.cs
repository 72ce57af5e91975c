namespace Duskholm.Platform;
public static class AbToggle { public static int Mode; }
