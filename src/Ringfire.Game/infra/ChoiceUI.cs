namespace Ringfire.Game.Infra;

/// <summary>
/// A question with two answers named on their buttons, where neither is a plain "no": the back key and a
/// touch beside the panel leave it open, so only a press on one of the two answers.
/// </summary>
public sealed class ChoiceUI : OkCancelUI
{
    /// <summary>Names the two answers: the OK button's and the other one's.</summary>
    public void SetChoices(string ok, string other)
    {
        if (_okText != null) _okText.Value = ok;
        if (_cancelText != null) _cancelText.Value = other;
    }

    public override void Back()
    {
    }
}
