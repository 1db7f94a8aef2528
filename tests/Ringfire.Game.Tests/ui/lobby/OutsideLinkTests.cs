/*
 * Drives the options window and the consent popup and checks that opening an outside page also
 * brings up a LinkUI holding the same address. Each test opens the options through OpenOptions,
 * calls a link method and reads the popup that ShownLink finds. The address is then compared with
 * a GameSettings constant, the clipboard or the platform's list of opened URLs.
 */
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>Every outside page the game opens also shows its address, to copy where no browser opens.</summary>
public sealed class OutsideLinkTests : LobbyTestBase
{
    private OptionUI OpenOptions()
    {
        var ui = PopupManager.Popup<OptionUI>(OptionUI.PATH, false)!;
        Host.StepFrames(30);
        return ui;
    }

    /// <summary>
    /// Steps two frames before looking, then walks the whole popup list, so the last live and
    /// active LinkUI wins when several are open. Null means none is shown.
    /// </summary>
    private LinkUI? ShownLink()
    {
        Host.StepFrames(2);
        LinkUI? top = null;
        foreach (var go in PopupManager._popupList)
            if (GameObject.IsAlive(go) && go.ActiveInHierarchy && go.GetComponent<LinkUI>() is { } link) top = link;
        return top;
    }

    public static TheoryData<string, string> Links() => new()
    {
        { nameof(OptionUI.Policy), GameSettings.TERMS_URL },
        { nameof(OptionUI.CSCenter), GameSettings.SUPPORT_URL },
        { nameof(OptionUI.Community), GameSettings.COMMUNITY_URL },
        { nameof(OptionUI.Moregame), GameSettings.MORE_GAMES_URL },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void EachLinkShowsItsAddressInABoxToCopyFrom(string button, string url)
    {
        var options = OpenOptions();
        // The method is found by its name from Links, so it must stay public, without parameters
        // and without overloads, or this line throws.
        typeof(OptionUI).GetMethod(button)!.Invoke(options, null);
        var link = ShownLink();
        Assert.NotNull(link);
        Assert.Equal(url, link._address!.Text);

        link.Copy();
        Assert.Equal(url, Host.World.Ui.Clipboard.GetText());
        Assert.Equal(StringManager.GetString(LinkUI.COPIED_KEY), link._copyText!.Value);
    }

    [Fact]
    public void TheAddressCanBeSelectedButNotEdited()
    {
        OpenOptions().Community();
        var link = ShownLink()!;
        link._address!.ActivateInputField();
        Host.Input.Type("x");
        Host.StepFrames(2);
        Assert.Equal(GameSettings.COMMUNITY_URL, link._address.Text);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Korean)]
    public void TheConsentAndTheOptionsOpenOneTermsAddress(SystemLanguage language)
    {
        StringManager.SetLanguage(language);
        OpenOptions().Policy();
        var consent = PopupManager.Popup<GDPRUI>(StartScene.GDPR_UI, true)!;
        consent.Initialize(null);
        Host.StepFrames(5);
        consent.Readmore();
        // Policy and Readmore each add one entry, so exactly two are expected before they are
        // compared.
        Assert.Equal(2, Host.World.Platform.OpenedUrls.Count);
        Assert.Equal(Host.World.Platform.OpenedUrls[0], Host.World.Platform.OpenedUrls[1]);
        Assert.Equal(Host.World.Platform.OpenedUrls[1], ShownLink()!._address!.Text);
    }
}
