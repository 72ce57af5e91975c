/*
 * Drives one rewarded placement through a cycle of start, load, show and reload. Init starts the
 * network with a kept instance as listener; its start callback requests the first load, a load
 * notification raises RewIsLoaded, and the start of a show lowers it. ShowRew parks the caller's
 * action in a static field, where the completion callback picks it up before requesting the next
 * load.
 */
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Ads;

/// <summary>Keeps network B's rewarded placement loaded and shows it; its one instance hears every notification.</summary>
public sealed class PlacementAdsClient : Component, IStartListener, ILoadListener, IShowListener
{
    public const string REW_ID = "Android_Rewarded";

    public static PlacementAdsClient? listener;
    public static volatile bool init;
    public static volatile Action? rewAction;

    static volatile bool _rewIsLoaded;

    static PlacementAdsClient() => Engine.OnReset(() =>
    {
        listener = null;
        init = false;
        rewAction = null;
        RewIsLoaded = false;
    });

    public static string GAME_ID => AdNetworks.Config.GameId;

    public static bool RewIsLoaded
    {
        get => _rewIsLoaded;
        set => _rewIsLoaded = value;
    }

    public static void Init()
    {
        if (init) return;
        var obj = new SceneObject("PlacementAdsClient");
        // Without this a scene change would take the listener's object with it, while init stays
        // true and keeps a new one from being made.
        SceneObject.KeepAcrossLoads(obj);
        listener = obj.AddComponent(new PlacementAdsClient());
        AdNetworkB.Start(GAME_ID, false, listener);
        init = true;
    }

    public static void ShowRew(Action action)
    {
        rewAction = action;
        if (listener != null) AdNetworkB.Show(REW_ID, listener);
    }

    public void OnStartComplete() => AdNetworkB.Load(REW_ID, this);

    public void OnStartFailed(StartError error, string message) { }

    public void OnPlacementLoaded(string placementId)
    {
        if (placementId == REW_ID) RewIsLoaded = true;
    }

    public void OnPlacementLoadFailed(string placementId, PlacementLoadError error, string message) { }

    public void OnShowStarted(string placementId)
    {
        if (placementId == REW_ID) RewIsLoaded = false;
    }

    public void OnShowClicked(string placementId) { }

    public void OnShowFailed(string placementId, PlacementShowError error, string message) { }

    public void OnShowComplete(string placementId, ShowCompletion state)
    {
        // Read once, so the null check and the post use the same action even if ShowRew replaces
        // the field meanwhile.
        var action = rewAction;
        // This arrives on the network's worker; the action changes the scene, so it runs on the main thread.
        if (state == ShowCompletion.Completed && placementId == REW_ID && action != null) MainThread.Post(action);
        // Runs for every completion state, so a video that earned no reward still leads to the
        // next load.
        AdNetworkB.Load(placementId, this);
    }
}
