/*
 * Turns the text of one level file into a LevelFile that the level builder can use without
 * checking it again. Read refuses oversized text, lets the source-generated serializer context
 * parse it, then hands the result to a Checker, which tests the course rules in a fixed order.
 * Serializer failures and broken rules alike come out as a LevelFileException that names a member,
 * so a caller has one exception type to catch. The checks also write to the level: null doll lists
 * and a null rival are replaced by defaults. Distances and margins come from LevelGeometry, which
 * the factories build from too, so a change there moves both.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tabrel.Content.Levels;

/// <summary>
/// Parses a level file and checks every member before anything is built; the first problem throws a
/// <see cref="LevelFileException"/> naming the file and the member (as a JSON path).
/// </summary>
public static class LevelFileReader
{
    public const int MaxPlatforms = 8;
    public const int MaxKillObjects = 3;
    /// <summary>
    /// With LevelGeometry.RimMargin at 0.8, the smallest disc still leaves 2.7 units from the
    /// centre for points and kill objects, so the kill distance range, which starts at 1, cannot be
    /// empty.
    /// </summary>
    public const float MinRadius = 3.5f;
    public const float MaxRadius = 9f;
    public const int MaxCycleSeconds = 120;
    /// <summary>The rival's speed: from a stroll a newcomer outruns to a little faster than the player runs.</summary>
    public const float MinRivalSpeed = 2.5f;
    public const float MaxRivalSpeed = 6f;
    /// <summary>Longer stops than this would leave the rival standing through whole cycles.</summary>
    public const float MaxRivalPause = 3f;

    /// <summary>Level files are a few kilobytes; a bigger one is refused before it is parsed (or, from a file, read).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Matched against the serializer's own message text. If that wording differs, nothing breaks:
    /// FromJson falls through to its general message and only the name of the missing member is
    /// lost.
    /// </summary>
    private const string MissingRequired = "missing required properties including: ";

    /// <summary>
    /// The file argument only labels errors; nothing is opened here. The returned level is the
    /// instance the serializer made, after the Checker has filled in its null defaults.
    /// </summary>
    public static LevelFile Read(string file, string json)
    {
        // Length counts UTF-16 units, not bytes. UTF-8 needs at least one byte for each, so text
        // over the limit here is over it in bytes too; text with many non-ASCII characters can
        // pass here and still be larger in bytes.
        if (json.Length > MaxFileBytes) throw TooBig(file);
        LevelFile? level;
        try
        {
            // The context carries the reading rules: comments and trailing commas are accepted,
            // unknown and duplicate members throw.
            level = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw FromJson(file, e);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            // What the serializer throws besides JsonException (text it cannot transcode, for one) is still the file's fault.
            throw new LevelFileException(file, "$", $"not readable as level JSON: {FirstSentence(e.Message)}", e);
        }
        // A file holding just the JSON literal null parses without an exception and ends up here.
        if (level == null) throw new LevelFileException(file, "$", "the file holds no level object.");
        new Checker(file).Level(level);
        return level;
    }

    /// <summary>The refusal of a file over <see cref="MaxFileBytes"/>.</summary>
    public static LevelFileException TooBig(string file) => new(file, $"larger than {MaxFileBytes} bytes, which no level file is.");

    /// <summary>The serializer's complaint as member and problem: the JSON path without "$.", and its first sentence.</summary>
    private static LevelFileException FromJson(string file, JsonException e)
    {
        string where = Member(e.Path);
        string message = e.Message;
        // The vector converters' messages already say what the member must hold, so they are
        // passed on whole, without the line number or the general wording.
        if (message is Vector3JsonConverter.Wanted or Vector2JsonConverter.Wanted) return new LevelFileException(file, where, message, e);
        int missing = message.IndexOf(MissingRequired, StringComparison.Ordinal);
        if (missing >= 0)
        {
            // "... missing required properties including: 'center', 'holes'." names the first one left out.
            string names = message[(missing + MissingRequired.Length)..];
            // For "'center', 'holes'." open is 0 and close is 7, which gives the name center.
            // Without a quoted name close is not greater than open, and the general message below
            // is used.
            int open = names.IndexOf('\'');
            int close = open < 0 ? -1 : names.IndexOf('\'', open + 1);
            if (close > open)
            {
                string name = names[(open + 1)..close];
                // The serializer's path points at the object that lacks the member, so the name is
                // appended: platforms[1] becomes platforms[1].center. At the root the name stands
                // alone.
                return new LevelFileException(file, where == "$" ? name : where + "." + name, "missing.", e);
            }
        }
        // JsonException counts lines from 0, editors from 1. The number can be absent, and then no
        // line is mentioned.
        string line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
        return new LevelFileException(file, where, $"not valid level JSON{line}: {FirstSentence(message)}", e);
    }

    /// <summary>
    /// "$.platforms[2].radius" becomes "platforms[2].radius". A null or empty path counts as the
    /// root, and a path that starts in another way is kept as it is.
    /// </summary>
    private static string Member(string? path) =>
        string.IsNullOrEmpty(path) || path == "$" ? "$" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    private static string FirstSentence(string message)
    {
        // Needs a dot followed by a space, so the dots inside a type name such as System.Int32 do
        // not end the sentence. This cuts off the path and position the serializer appends to its
        // messages.
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot < 0 ? message : message[..(dot + 1)];
    }

    /// <summary>
    /// Checks a level the serializer has read: the vectors are there and finite already (the converters see to it),
    /// so what is left is what a JSON null leaves and the course's own rules. A null list of dolls means none.
    /// </summary>
    private sealed class Checker
    {
        private readonly string _file;

        public Checker(string file) => _file = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw in a ??
        /// expression and the compiler sees that the flow ends there.
        /// </summary>
        private LevelFileException Fail(string field, string problem) => new(_file, field, problem);

        public void Level(LevelFile level)
        {
            int[] times = level.timeArray ?? throw Fail("timeArray", "missing; give the roulette cycle lengths in whole seconds.");
            if (times.Length == 0) throw Fail("timeArray", "empty; give at least one cycle length.");
            for (int i = 0; i < times.Length; i++)
                if (times[i] < 1 || times[i] > MaxCycleSeconds) throw Fail($"timeArray[{i}]", $"{times[i]} is not a cycle length from 1 to {MaxCycleSeconds} seconds.");

            Vector3 water = level.waterPos;
            PlatformRecord[] platforms = level.platforms ?? throw Fail("platforms", "missing.");
            if (platforms.Length == 0 || platforms.Length > MaxPlatforms) throw Fail("platforms", $"holds {platforms.Length} platforms; give 1 to {MaxPlatforms}.");
            // All entries are tested before the main loop, because that loop reads platforms[i +
            // 1] while it checks platform i.
            for (int i = 0; i < platforms.Length; i++)
                if (platforms[i] is null) throw Fail($"platforms[{i}]", "empty.");
            FinishRecord finish = level.finish ?? throw Fail("finish", "missing.");
            Vector3 finishCenter = finish.center;
            // X is the finish's width along x, Y its depth along z.
            Vector2 finishSize = finish.size;
            if (finishSize.X < 6f || finishSize.Y < 6f || finishSize.X > 30f || finishSize.Y > 30f)
                throw Fail("finish.size", "each side must be from 6 to 30.");

            // Starts at the finish, so the water check after the loop covers it as well as the
            // platforms.
            float lowest = finishCenter.Y;
            for (int i = 0; i < platforms.Length; i++)
            {
                string at = $"platforms[{i}]";
                PlatformRecord p = platforms[i];
                Vector3 c = p.center;
                if (i == 0 && c != Vector3.Zero) throw Fail(at + ".center", "the first platform must sit at [0, 0, 0], where the runners start.");
                // Written as a negated range so that NaN would fail too. A radius left out of the
                // file is 0 and is refused here, before the checks below measure against it.
                if (!(p.radius >= MinRadius && p.radius <= MaxRadius)) throw Fail(at + ".radius", $"{p.radius} is not from {MinRadius} to {MaxRadius}.");
                Holes(p.holes, at + ".holes");
                KillObjects(p, at);
                Points(p.points, at + ".points", c, p.radius, required: true);
                p.dolls ??= [];
                Points(p.dolls, at + ".dolls", c, p.radius, required: false);
                if (p.exitPoints < 1 || p.exitPoints > 3) throw Fail(at + ".exitPoints", $"{p.exitPoints}; give 1 to 3 way points over the exit edge.");
                if (!float.IsFinite(p.startAngle)) throw Fail(at + ".startAngle", "not a number.");
                lowest = MathF.Min(lowest, c.Y);

                bool last = i == platforms.Length - 1;
                Vector3 next = last ? finishCenter : platforms[i + 1].center;
                string nextName = last ? "the finish" : $"platforms[{i + 1}]";
                float drop = c.Y - next.Y;
                // A platform at y 0 followed by one at y -3 drops 3 and passes. A next platform
                // that lies higher gives a negative drop and fails the lower bound.
                if (drop < LevelGeometry.MinDrop || drop > LevelGeometry.MaxDrop)
                    throw Fail((last ? "finish" : $"platforms[{i + 1}]") + ".center", $"lies {drop:0.##} below {at}; the course must step down by {LevelGeometry.MinDrop} to {LevelGeometry.MaxDrop}.");
                if (next.Z <= c.Z) throw Fail((last ? "finish" : $"platforms[{i + 1}]") + ".center", $"z must be greater than {at}'s: the course runs towards +z.");
                // The landing point lies radius + 1.5 from the centre towards the next one. With
                // radius 5 and the next platform straight ahead, that is z 6.5; a next platform of
                // radius 5 must have it within 4.2 of its centre, so its centre may lie at most at
                // z 10.7.
                Vector3 drop2 = LevelGeometry.DropPoint(c, p.radius, next);
                bool over = last
                    ? MathF.Abs(drop2.X - next.X) <= finishSize.X * 0.5f - 1f && MathF.Abs(drop2.Z - next.Z) <= finishSize.Y * 0.5f - 1f
                    : LevelGeometry.FlatDistance(drop2, next) <= platforms[i + 1].radius - LevelGeometry.RimMargin;
                if (!over) throw Fail((last ? "finish" : $"platforms[{i + 1}]") + ".center", $"{at}'s exit edge does not hang over {nextName}: a runner leaving it would miss.");
                // What stands on the last roulette's front half when the race ends must land on the finish.
                if (last && (MathF.Abs(c.X - next.X) > finishSize.X * 0.5f - 1f || MathF.Abs(c.Z - next.Z) > finishSize.Y * 0.5f))
                    throw Fail("finish.center", $"the finish must reach under the centre of {at}, so the crowd behind a finishing runner lands on it.");
            }
            // Platform heights are relative to the course root, which sits at y -2.13, so that is
            // added before comparing. With the lowest piece at y -6, the water may be at -11.13 at
            // the highest.
            if (water.Y > lowest + LevelGeometry.SpawnPosition.Y - 3f) throw Fail("waterPos", $"the water (y {water.Y}) must lie at least 3 below the lowest platform.");
            // The radius of 0 plays no part here: a given halfSize selects the rectangle test.
            Points(finish.points, "finish.points", finishCenter, 0f, required: true, halfSize: finishSize * 0.5f);
            finish.dolls ??= [];
            Points(finish.dolls, "finish.dolls", finishCenter, 0f, required: false, halfSize: finishSize * 0.5f);
            Rival(level);
        }

        private void Rival(LevelFile level)
        {
            // "rival": null means the same as leaving it out.
            RivalRecord rival = level.rival ??= new RivalRecord();
            if (!(rival.speed >= MinRivalSpeed && rival.speed <= MaxRivalSpeed))
                throw Fail("rival.speed", $"{rival.speed} is not a speed from {MinRivalSpeed} to {MaxRivalSpeed} units a second.");
            if (!(rival.pause >= 0f && rival.pause <= MaxRivalPause))
                throw Fail("rival.pause", $"{rival.pause} is not a pause from 0 to {MaxRivalPause} seconds.");
        }

        private void Holes(string[]? holes, string field)
        {
            // The position in the array is the quarter: RouletteFactory reads entry k for the
            // sector turned by 90k degrees, so the length must be exact.
            if (holes == null || holes.Length != 4) throw Fail(field, $"give exactly four entries, one per quarter: \"{PlatformRecord.DeathHole}\" or \"{PlatformRecord.KillHole}\".");
            // The comparison is case-sensitive, and a null entry fails it as well.
            for (int i = 0; i < 4; i++)
                if (holes[i] is not (PlatformRecord.DeathHole or PlatformRecord.KillHole))
                    throw Fail($"{field}[{i}]", $"\"{holes[i]}\" is neither \"{PlatformRecord.DeathHole}\" nor \"{PlatformRecord.KillHole}\".");
        }

        private void KillObjects(PlatformRecord p, string at)
        {
            KillObjectRecord[] kills = p.killObjects ?? throw Fail(at + ".killObjects", "missing.");
            if (kills.Length == 0 || kills.Length > MaxKillObjects) throw Fail(at + ".killObjects", $"holds {kills.Length}; give 1 to {MaxKillObjects}.");
            for (int k = 0; k < kills.Length; k++)
            {
                KillObjectRecord ko = kills[k] ?? throw Fail($"{at}.killObjects[{k}]", "empty.");
                if (!float.IsFinite(ko.heading)) throw Fail($"{at}.killObjects[{k}].heading", "not a number.");
                // Relies on Level having checked the radius first. For radius 5 the distance may
                // be from 1 to 4.2.
                if (!(ko.distance >= 1f && ko.distance <= p.radius - LevelGeometry.RimMargin))
                    throw Fail($"{at}.killObjects[{k}].distance", $"{ko.distance} is not from 1 to {p.radius - LevelGeometry.RimMargin} (inside the rim).");
            }
        }

        /// <summary>
        /// Points are offsets from the centre, with the vector's Y holding z. An absent or empty
        /// list is an error only where required is set.
        /// </summary>
        private void Points(Vector2[]? points, string field, Vector3 center, float radius, bool required, Vector2? halfSize = null)
        {
            if (points == null || points.Length == 0)
            {
                if (required) throw Fail(field, "give at least one [x, z] point.");
                return;
            }
            for (int i = 0; i < points.Length; i++)
            {
                Vector2 p = points[i];
                // On a disc of radius 5, [3, 2.9] is 4.17 from the centre and passes, while [3, 3]
                // is 4.24 and fails the limit of 4.2. On a 10 by 8 finish, x may reach 4 and z 3
                // either way.
                bool inside = halfSize is { } h
                    ? MathF.Abs(p.X) <= h.X - 1f && MathF.Abs(p.Y) <= h.Y - 1f
                    : p.Length() <= radius - LevelGeometry.RimMargin;
                if (!inside) throw Fail($"{field}[{i}]", $"[{p.X}, {p.Y}] lies off the platform or too close to its edge.");
            }
        }
    }
}
