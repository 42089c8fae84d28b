using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Replays;

namespace TetherArena.Desktop;

/// <summary>
/// The report of a replayed match: the battle's summary as the re-run gives it, in the line the
/// original wrote (its money fields, which the battle does not decide, as they were). Equal to
/// the original line exactly when the re-run played the same match.
/// </summary>
public static class ReplayReport
{
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <param name="battleSummary">The re-run's own summary line.</param>
    /// <param name="errorsInRerun">Errors the re-run logged: added to those of the original run before the match.</param>
    public static string Compose(Replay replay, string battleSummary, int errorsInRerun)
    {
        var summary = JsonNode.Parse(battleSummary)!.AsObject();
        // A report counts the run's errors; the original run had these before the match began.
        summary["logErrors"] = replay.Header.LogErrorsBefore + errorsInRerun;
        if (replay.Report == null || JsonNode.Parse(replay.Report) is not JsonObject line)
        {
            return summary.ToJsonString(Options);
        }
        foreach (var (key, value) in summary.ToList())
        {
            line[key] = value?.DeepClone();
        }
        return line.ToJsonString(Options);
    }
}
