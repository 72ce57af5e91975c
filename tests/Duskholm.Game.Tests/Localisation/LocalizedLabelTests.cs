/*
 * Checks the component that replaces a label's text with the entry named by its scene object. The
 * language comes from the stored setting "cgl" and is cached in the static LocalizedLabel.cgl,
 * where -1 means not read yet; the constructor sets that back so that no test inherits another's
 * language.
 */
using Duskholm.Game.Localisation;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.Localisation;

public sealed class LocalizedLabelTests
{
    readonly HeadlessHost _host = new();

    public LocalizedLabelTests()
    {
        Engine.Reset();
        LocalizedLabel.cgl = -1;
    }

    static Label Labelled(string key, bool active = true)
    {
        var obj = new SceneObject(key);
        // Deactivated before the components are added, so that adding them does not translate the
        // label yet.
        if (!active) obj.SetActive(false);
        var label = obj.AddComponent(new Label { Text = "as built" });
        obj.AddComponent<LocalizedLabel>();
        return label;
    }

    /// <summary>
    /// Numbers outside 0 to 2 leave the text alone but are still cached as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "<size=50>Pause</size>")]
    [InlineData(1, "<size=50>Пауза</size>")]
    [InlineData(2, "<size=50>Pause</size>")]
    [InlineData(3, "as built")]
    [InlineData(-2, "as built")]
    public void Shows_the_entry_of_the_stored_language(int stored, string expected)
    {
        Settings.SetInt("cgl", stored);
        Assert.Equal(expected, Labelled("aTitlePause").Text);
        Assert.Equal(stored, LocalizedLabel.cgl);
    }

    [Fact]
    public void Without_a_stored_language_labels_are_english_and_unknown_names_show_themselves()
    {
        Assert.Equal("<size=30>NEW GAME</size>", Labelled("mBtnNewGame").Text);
        Assert.Equal("BtnNowhere", Labelled("BtnNowhere").Text);
        Assert.Equal(0, LocalizedLabel.cgl);
    }

    [Fact]
    public void The_store_is_read_once_and_the_cache_decides_afterwards()
    {
        Settings.SetInt("cgl", 1);
        Labelled("mBtnExit");
        Settings.SetInt("cgl", 2);
        // The store says German by now, but the cached 1 still gives Russian.
        Assert.Equal("<size=26>ВЫХОД</size>", Labelled("mBtnExit").Text);

        // The main menu writes the cache itself when the language changes.
        LocalizedLabel.cgl = 2;
        Assert.Equal("<size=26>BEENDEN</size>", Labelled("mBtnExit").Text);
    }

    [Fact]
    public void A_label_translates_when_first_enabled_and_then_leaves()
    {
        Settings.SetInt("cgl", 1);
        var label = Labelled("mTextLoading", active: false);
        Assert.Equal("as built", label.Text);
        Assert.Equal(-1, LocalizedLabel.cgl);

        label.SceneObject.SetActive(true);
        Assert.Equal("Загрузка...", label.Text);
        // After one frame the component has removed itself, so switching the label off and on
        // again cannot overwrite a later text.
        _host.Run(1);
        Assert.Null(label.SceneObject.GetComponent<LocalizedLabel>());

        label.Text = "changed by the scene";
        LocalizedLabel.cgl = 0;
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
        Assert.Equal("changed by the scene", label.Text);
    }
}
