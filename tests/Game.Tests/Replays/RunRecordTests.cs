/*
 * Tests RunRecord, the facts kept about how a run ended, without playing a game. Sample builds one
 * complete record; the tests send it through ToBytes and FromBytes, damage the bytes between the
 * two, or change one copy and compare it with another. FromBytes reports bad input by returning
 * null with an error text, so an exception on any damaged input fails the test. Json serves as the
 * equality check, as it turns the written facts into one string.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tabrel.Analytics;
using Tabrel.Replays;

namespace Game.Tests.Replays;

/// <summary>The end record a replay keeps: its bytes read back whatever was done to them, and its facts are compared as listed.</summary>
public class RunRecordTests
{
    /// <summary>
    /// Builds a new record on each call, so a test can change its copy and still compare it with an
    /// untouched one. The Analytics braces add to the list the record already has; they do not
    /// assign a new one.
    /// </summary>
    private static RunRecord Sample() => new()
    {
        EarnedLevel = 4,
        Template = 5,
        LevelLabel = "LEVEL 5",
        Opponent = "Ana",
        Outcome = "Win",
        End = "battle",
        RaceSeconds = 31.4,
        RunSeconds = 40.2,
        PlayerCrowd = 12,
        BotCrowd = 9,
        FightersAtStart = (13, 10),
        FightersAtEnd = (3, 0),
        Analytics = { AnalyticsEvent.ProgressionEvent(ProgressionStatus.Start, "Level 5", "x"), AnalyticsEvent.DesignEvent("coins", 2.5f) },
        ErrorLines = 1,
        Exception = "boom",
    };

    [Fact]
    public void The_bytes_read_back_to_the_same_facts()
    {
        RunRecord back = RunRecord.FromBytes(Sample().ToBytes(), out string error)!;
        Assert.Equal("", error);
        Assert.Equal(Json(Sample()), Json(back));
    }

    [Fact]
    public void An_over_long_string_length_is_a_corrupt_record_not_an_exception()
    {
        // Earned level and template, then a 7-bit length whose fifth byte still says "more follows".
        byte[] bytes = new byte[8].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }).ToArray();
        Assert.Null(RunRecord.FromBytes(bytes, out string error));
        Assert.StartsWith("corrupt end record", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_reads_or_is_refused_in_one_line()
    {
        byte[] valid = Sample().ToBytes();
        // Here n serves twice: as the length of the cut, from 0 to one byte short of the whole,
        // and as the index of the byte to flip.
        for (int n = 0; n < valid.Length; n++)
        {
            // A cut must always be refused, while a flipped byte may still give a readable record
            // with another value.
            Assert.Null(RunRecord.FromBytes(valid[..n], out string cut));
            Assert.DoesNotContain('\n', cut);
            // The masks flip the lowest bit, two high bits one at a time, and the whole byte.
            // Flipping 0x80 also changes whether a 7-bit length byte says that more follow.
            foreach (byte mask in new byte[] { 0x01, 0x40, 0x80, 0xFF })
            {
                byte[] damaged = (byte[])valid.Clone();
                damaged[n] ^= mask;
                RunRecord? r = RunRecord.FromBytes(damaged, out string error);
                if (r == null) Assert.DoesNotContain('\n', error);
                // Whatever reads gives a line of valid JSON.
                else JsonNode.Parse(Json(r));
            }
        }
    }

    [Theory]
    [InlineData("raceSeconds", double.NaN)]
    [InlineData("runSeconds", double.PositiveInfinity)]
    [InlineData("raceSeconds", -3.0)]
    public void Seconds_no_run_can_take_are_refused(string which, double value)
    {
        RunRecord r = Sample();
        if (which == "raceSeconds") r.RaceSeconds = value;
        else r.RunSeconds = value;
        // ToBytes writes the value without complaint; the refusal comes on reading, and its text
        // names the field.
        Assert.Null(RunRecord.FromBytes(r.ToBytes(), out string error));
        Assert.Contains(which, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("outcome", "outcome Lose, recorded Win")]
    [InlineData("end", "end playerKilled, recorded battle")]
    [InlineData("crowds", "crowds 12 v 8, recorded 12 v 9")]
    [InlineData("start", "fighters at the start , recorded (13, 10)")]
    [InlineData("fighters", "fighters at the end (3, 1), recorded (3, 0)")]
    [InlineData("events", "1 analytics events, recorded 2 (or in another order)")]
    [InlineData("seconds", null)]
    [InlineData("label", null)]
    public void A_replay_is_judged_by_outcome_end_crowds_fighters_and_events_in_that_order(string change, string? difference)
    {
        RunRecord played = Sample();
        // The first three cases also change a fact that is compared later, and the expected text
        // names only the earlier one. For example, the outcome case changes the end as well, yet
        // only the outcome is reported. Seconds, label and error lines are not compared, so those
        // cases expect null.
        switch (change)
        {
            case "outcome": played.Outcome = "Lose"; played.End = "playerKilled"; break;
            case "end": played.End = "playerKilled"; played.BotCrowd = 1; break;
            case "crowds": played.BotCrowd = 8; played.FightersAtEnd = (0, 0); break;
            // A null pair formats as nothing, which is why the expected text has a gap before its
            // comma.
            case "start": played.FightersAtStart = null; break;
            case "fighters": played.FightersAtEnd = (3, 1); break;
            case "events": played.Analytics.RemoveAt(1); break;
            case "seconds": played.RaceSeconds = 1; played.RunSeconds = 2; break;
            case "label": played.LevelLabel = "x"; played.ErrorLines = 7; break;
        }
        // The record called on is the recorded side and the argument is the played one; swapping
        // them would reverse the message.
        Assert.Equal(difference, Sample().FirstDifference(played));
        Assert.Equal(difference == null, Sample().SameOutcome(played));
    }

    [Fact]
    public void A_copy_holds_every_fact()
    {
        var copy = new RunRecord();
        copy.CopyFrom(Sample());
        Assert.Equal(Json(Sample()), Json(copy));
        Assert.NotSame(Sample().Analytics, copy.Analytics);
    }

    private static string Json(RunRecord r)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because it buffers and its last bytes
        // arrive only on a flush. WriteJson adds properties only, so the object's braces are
        // written here.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            r.WriteJson(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
