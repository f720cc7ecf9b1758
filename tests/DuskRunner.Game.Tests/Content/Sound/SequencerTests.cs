/*
 * Renders short tone sequences at 8000 samples a second and checks the buffer by the peak level of
 * chosen windows. The envelope test needs no sequencer and reads levels straight from the formula.
 */
using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Game.Tests.Content.Sound;

public class SequencerTests
{
    private static readonly Instrument Tone = new() { Waveform = Waveform.Square, Envelope = new(0.002f, 0f, 1f, 0.2f) };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_note_that_rings_past_the_end_wraps_to_the_start_only_in_loop_mode(bool loop)
    {
        var sequencer = new Sequencer(120, 4, 8000, loop);
        // At 120 beats a minute, 4 beats last 2 s, or 16000 samples. The note starts at sample
        // 15000 and its gate closes at 16000, so only the release can reach the head.
        sequencer.Note(Tone, 3.75, 0.25, 69);

        Assert.Equal(16000, sequencer.Samples.Length);
        float head = SampleMath.Peak(sequencer.Samples.AsSpan(0, 800));
        if (loop) Assert.True(head > 0.1f, "the release did not continue at the start");
        else Assert.Equal(0f, head);
    }

    [Fact]
    public void Pattern_places_notes_on_their_steps_and_skips_rests()
    {
        var sequencer = new Sequencer(60, 4, 8000, loop: false);
        var click = new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck(0.05f) };
        sequencer.Pattern(click, 0, 1, [69, Sequencer.Rest, 69, Sequencer.Rest]);

        // One beat at tempo 60 is 8000 samples. A rest reads exactly 0 only if the pluck before it
        // has died out within its own beat.
        float Beat(int beat) => SampleMath.Peak(sequencer.Samples.AsSpan(beat * 8000, 4000));
        Assert.True(Beat(0) > 0.1f);
        Assert.Equal(0f, Beat(1));
        Assert.True(Beat(2) > 0.1f);
        Assert.Equal(0f, Beat(3));
    }

    [Theory]
    [InlineData(0.01f, 0.1f, 0.5f, 0.2f, 0.3f)]
    [InlineData(0f, 0f, 1f, 0f, 0.05f)]
    [InlineData(0.2f, 0.1f, 0.8f, 0.1f, 0.05f)]
    public void Envelopes_rise_from_and_fall_to_silence(float attack, float decay, float sustain, float release, float gate)
    {
        var envelope = new Envelope(attack, decay, sustain, release);
        Assert.Equal(0f, envelope.Level(0f, gate));
        Assert.InRange(envelope.Level(envelope.Duration(gate), gate), 0f, 1e-6f);
        // In the third case the gate (0.05 s) closes before the attack (0.2 s) ends, yet the level
        // must be above zero.
        Assert.True(envelope.Level(gate, gate) > 0f);
        // The second case has no attack and full sustain, so this bound demands a short ramp even
        // then.
        Assert.InRange(envelope.Level(0.001f, gate), 0f, 0.6f);
    }
}
