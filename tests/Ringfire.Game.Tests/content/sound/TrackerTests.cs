/*
 * Checks note-text parsing, looped rendering and the volume envelope through small cases with
 * known answers; each test stands alone and shares no state with the others.
 */
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Content.Sound;

public sealed class TrackerTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Eb3", 155.56f)]
    [InlineData("B2", 123.47f)]
    public void NoteNamesGiveEqualTemperedPitches(string name, float hz) =>
        Assert.Equal(hz, Tracker.Frequency(name), 1);

    [Fact]
    public void LengthsRestsAndDrumsParse()
    {
        // Beats are four divided by the written length, and a dot adds half: 8 gives 0.5, and 4.
        // gives 1.5.
        var notes = Tracker.Parse("C4 4, R 8, E4 4., K 16, G4 1");
        Assert.Equal(new[] { 1f, 0.5f, 1.5f, 0.25f, 4f }, notes.Select(n => n.Beats));
        Assert.Equal(0f, notes[1].Frequency);
        Assert.Equal('K', notes[3].Drum);
    }

    [Theory]
    [InlineData("C4")]
    [InlineData("C4 3")]
    [InlineData("H4 4")]
    [InlineData("C 4")]
    public void BadNoteTextNamesTheProblem(string text) =>
        Assert.Throws<FormatException>(() => Tracker.Parse(text));

    /// <summary>
    /// Two beats against one: with loop set, Render refuses channels of unequal length.
    /// </summary>
    [Fact]
    public void LoopChannelsMustLastAlike() =>
        Assert.Throws<FormatException>(() => Tracker.Render(120f, loop: true,
            new TrackerChannel(Waveform.Square, Envelope.Pluck(0.1f), 0.5f, "C4 4, D4 4"),
            new TrackerChannel(Waveform.Sine, Envelope.Pluck(0.1f), 0.5f, "C4 4")));

    [Fact]
    public void EnvelopeRisesHoldsAndReleases()
    {
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 3);
        // The note is held for 1 s; 0.1 s into the 0.2 s release, half of the 0.5 sustain level is
        // left.
        Assert.Equal(0.25f, env.Level(1.1f, 1f), 3);
        Assert.Equal(0f, env.Level(1.3f, 1f));
    }
}
