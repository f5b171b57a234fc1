/*
 * Assembles the summary by hand in a string builder, so the key order and spacing are exactly
 * those written here. Build takes the frame count and wall time from its caller and reads the rest
 * from the world; the helpers for player, warnings and ads each return a complete JSON value that
 * it splices in. Numbers and strings go through Int, Num and Str, which keep the text the same
 * under any machine culture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Record;
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.App.Headless;

/// <summary>
/// The one-line JSON summary that ends a headless run:
/// <c>{"scene": 0, "seconds": 5, "frames": 300, "wallSeconds": 0.21, "outcome": "none", "outcomeAt": null, "lives": null, "player": null, "warnings": {"count": 0, "byRule": {}}, "touches": 0,
/// "ads": {"primary": {"interstitials": 0, "banners": 0, "rewardedVideos": 0}, "video": {"video": 0,
/// "rewardedVideo": 0, "finished": 0, "skipped": 0, "failed": 0}, "closed": 0}, "prefs": {}}</c>.
/// </summary>
internal static class RunSummary
{
    /// <summary>
    /// A service that is not registered does not fail the summary: its values become "none", null
    /// or 0.
    /// </summary>
    public static string Build(World world, int frames, double wallSeconds)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"scene\": ").Append(Int(world.Scenes.ActiveBuildIndex));
        sb.Append(", \"seconds\": ").Append(Num(world.Clock.TimeAsDouble, 4));
        sb.Append(", \"frames\": ").Append(Int(frames));
        sb.Append(", \"wallSeconds\": ").Append(Num(wallSeconds, 3));
        var report = world.Services.Get<LevelReport>();
        sb.Append(", \"outcome\": ").Append(Str(report?.Outcome ?? "none"));
        // The pattern matches only when there is a report and its time is set; otherwise null is
        // printed.
        sb.Append(", \"outcomeAt\": ").Append(report?.OutcomeAt is double at ? Num(at, 4) : "null");
        sb.Append(", \"lives\": ").Append(report?.Lives is int lives ? Int(lives) : "null");
        sb.Append(", \"player\": ").Append(Player(world));
        sb.Append(", \"warnings\": ").Append(Warnings(world));
        sb.Append(", \"touches\": ").Append(Int(world.Services.Get<DrivingRecord>()?.Touches ?? 0));
        sb.Append(", \"ads\": ").Append(Ads(world.Services.Get<AdReport>()));
        sb.Append(", \"prefs\": {");
        bool first = true;
        foreach (var (key, value) in world.Prefs.Snapshot())
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(Str(key)).Append(": ").Append(Int(value));
        }
        // The first brace closes prefs, the second the whole summary.
        sb.Append("}}");
        return sb.ToString();
    }

    // What each network put on screen, and how the video network's clips ended.
    private static string Ads(AdReport? r)
    {
        if (r == null) return "null";
        // Doubled braces print one literal brace, so the three after a value are the end of the
        // placeholder and one closing brace.
        return $"{{\"primary\": {{\"interstitials\": {Int(r.Interstitials)}, \"banners\": {Int(r.Banners)}, \"rewardedVideos\": {Int(r.RewardedVideos)}}}, " +
               $"\"video\": {{\"video\": {Int(r.Videos)}, \"rewardedVideo\": {Int(r.RewardedClips)}, \"finished\": {Int(r.Finished)}, \"skipped\": {Int(r.Skipped)}, \"failed\": {Int(r.Failed)}}}, " +
               $"\"closed\": {Int(r.Closed)}}}";
    }

    private static string Warnings(World world)
    {
        var record = world.Services.Get<DrivingRecord>();
        var sb = new StringBuilder("{\"count\": ");
        sb.Append(Int(record?.Warnings.Count ?? 0)).Append(", \"byRule\": {");
        bool first = true;
        // Without a record the loop runs over an empty collection, which leaves byRule as {}.
        foreach (var (rule, count) in record?.CountByRule() ?? [])
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(Str(rule.ToString())).Append(": ").Append(Int(count));
        }
        return sb.Append("}}").ToString();
    }

    private static string Player(World world)
    {
        var player = world.FindWithTag(SceneTags.Player);
        if (player == null || player.IsDestroyed) return "null";
        var p = player.Transform.Position;
        // The body may sit on a child, even an inactive one; with no body at all the speed is 0.
        var body = player.GetComponent<Rigidbody>() ?? player.GetComponentInChildren<Rigidbody>(includeInactive: true);
        // Metres per second to km/h: a velocity of length 10 gives 36.
        float speed = body == null ? 0f : body.Velocity.Length() * 3.6f;
        return $"{{\"position\": [{Num(p.X, 3)}, {Num(p.Y, 3)}, {Num(p.Z, 3)}], \"speedKmh\": {Num(speed, 2)}}}";
    }

    private static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(double v, int decimals)
    {
        // JSON has no NaN or infinity, so those become null.
        if (!double.IsFinite(v)) return "null";
        double r = Math.Round(v, decimals);
        // Rounding -0.0004 to 3 places gives negative zero, which equals 0 and is replaced by the
        // plain one.
        if (r == 0) r = 0; // no "-0"
        // Drops trailing zeros and avoids exponents: 5.0 prints as 5.
        return r.ToString("0.#########", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The serializer adds the quotes and escapes, so callers append the result as it is.
    /// </summary>
    private static string Str(string s) => JsonSerializer.Serialize(s);
}
