using System.Collections;
using System.Globalization;
using Duskholm.Game.Flow;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>Turns a comic's pages and leaves it for the next level, or the final screen after the last comic.</summary>
public sealed class ComicViewer : Component
{
    public SceneObject? loadingPanel;
    SceneObject? btnRight;
    SceneObject? btnLeft;
    SceneObject? btnStart;
    AudioClip? btnSound;
    AudioSource? a;
    bool startBtn;
    bool started;
    int side;
    int c;
    public List<SceneObject> comixPages = [];

    /// <summary>The index of the page shown.</summary>
    public int Page => c;

    protected override void OnLoad()
    {
        // Before any caption is enabled, so every page reads the same list.
        ComicBook.InitComix();
        btnRight = SceneObject.Find("cx_BtnRight");
        btnLeft = SceneObject.Find("cx_BtnLeft");
        btnStart = SceneObject.Find("cx_BtnStart");
        btnLeft?.SetActive(false);
        btnStart?.SetActive(false);
        btnSound = AudioClips.Load("buttonsound");
        a = SceneObject.AddComponent(new AudioSource { SpatialBlend = 0, Channel = AudioChannel.Interface });
    }

    public void BtnRight()
    {
        if (c < comixPages.Count - 1 && !startBtn)
        {
            btnLeft?.SetActive(true);
            side = 1;
            StartSequence(StartBtn());
            a?.PlayOneShot(btnSound);
        }
    }

    public void BtnLeft()
    {
        if (c > 0 && !startBtn)
        {
            btnRight?.SetActive(true);
            btnStart?.SetActive(false);
            side = 0;
            StartSequence(StartBtn());
            a?.PlayOneShot(btnSound);
        }
    }

    IEnumerator StartBtn()
    {
        startBtn = true;
        Fades.CrossFadeAll(comixPages[c], 0, 0.12f, false);
        yield return Wait.Seconds(0.12f);
        comixPages[c].SetActive(false);
        c += side == 1 ? 1 : -1;
        comixPages[c].SetActive(true);
        if (c == 0) btnLeft?.SetActive(false);
        if (c == comixPages.Count - 1)
        {
            btnRight?.SetActive(false);
            btnStart?.SetActive(true);
        }
        Fades.CrossFadeAll(comixPages[c], 0, 0, false);
        Fades.CrossFadeAll(comixPages[c], 1, 0.12f, false);
        yield return Wait.Seconds(0.12f);
        startBtn = false;
    }

    // Space, Enter and the right arrow turn on, and start the level from the last page; the left
    // arrow turns back. Taken here, so they do not also move or press the focused button.
    protected override void OnFrame()
    {
        var next = DesktopInput.ConsumeKeyDown(Key.Space) | DesktopInput.ConsumeKeyDown(Key.Enter) | DesktopInput.ConsumeKeyDown(Key.Right);
        var back = DesktopInput.ConsumeKeyDown(Key.Left);
        if (next) NextPage();
        else if (back) BtnLeft();
    }

    /// <summary>A click on the page or a key: the next page, or the level after the last one.</summary>
    public void NextPage()
    {
        if (c < comixPages.Count - 1) BtnRight();
        else if (!startBtn) BtnStart();
    }

    public void BtnStart()
    {
        if (started) return;
        started = true;
        a?.PlayOneShot(btnSound);
        if (loadingPanel == null) loadingPanel = Transform.Parent?.Find("loadingPanel")?.SceneObject;
        if (loadingPanel != null)
        {
            loadingPanel.SetActive(true);
            if (loadingPanel.GetComponent<BGColorScript>() == null) loadingPanel.AddComponent(new BGColorScript());
        }
        if (Scenes.ActiveName == "C_011") MyLevelLoader.LoadLevel("S_TheEnd");
        else MyLevelLoader.LoadLevel(StoredKeys.LevelScene(Settings.GetInt(StoredKeys.Level)));
    }
}
