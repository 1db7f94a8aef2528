using System.Globalization;
using System.Text;

namespace Ringfire.TestSupport;

/// <summary>An input script for --input as the window tests write it: one event a line, at its time in seconds
/// on the run's clock.</summary>
public sealed class ScriptText
{
    private readonly StringBuilder _text = new();

    public ScriptText At(double seconds, string inputEvent)
    {
        _text.Append(seconds.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(inputEvent).Append('\n');
        return this;
    }

    /// <summary>A pad button pressed, and let go a tenth of a second later.</summary>
    public ScriptText Tap(double seconds, string button) => At(seconds, "pad down " + button).At(seconds + 0.1, "pad up " + button);

    public override string ToString() => _text.ToString();
}
