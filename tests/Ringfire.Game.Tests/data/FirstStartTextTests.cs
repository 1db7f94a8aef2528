namespace Ringfire.Game.Tests.Data;

/// <summary>What the texts a newcomer reads first may promise: only what the desktop game offers.</summary>
public class FirstStartTextTests
{
    [Fact]
    public void TheGuestQuestionSendsNoOneToTheOptionsForAnAccountLink()
    {
        // The desktop options have no account link, so the question may not point there in any language.
        var table = TextTableFile.LoadShipped().ById();
        var question = table[StartScene.ASK_GUEST_KEY];
        var options = table["option"];
        foreach (var lang in TextTableFile.Languages)
            Assert.DoesNotContain(options.Text(lang), question.Text(lang), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("link", question.Text("en"), StringComparison.OrdinalIgnoreCase);
    }
}
