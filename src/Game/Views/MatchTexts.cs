using System.Globalization;
using Game.Data;

namespace Game.Views;

/// <summary>How the replays list and the record write a match's facts: its date, a length, a rank, the fighter's and weapon's names in the current language.</summary>
public static class MatchTexts
{
    /// <summary>Shown for what is not known (a rank of a match left before its end, a replay's name the game did not give).</summary>
    public const string Unknown = "—";

    /// <summary>A moment in the player's own time, the same way in both languages.</summary>
    public static string Date(DateTime? utc) =>
        utc is { } at ? at.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : Unknown;

    /// <summary>Seconds as "m:ss" ("h:mm:ss" from an hour on).</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture)
            : ((int)t.TotalMinutes).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>"#2" / "第 2 名"; the unknown mark for none.</summary>
    public static string Rank(int? rank) => rank is { } r ? Text("415", r) : Unknown;

    /// <summary>The fighter's name in the current language; an id the table no longer has shows as itself.</summary>
    public static string RoleName(string id) =>
        RoleDataStorage.Instance.GetDataList().Find(r => r.id == id)?.Name ?? (id.Length > 0 ? id : Unknown);

    public static string WeaponName(string id) =>
        WeaponDataStorage.Instance.GetDataList().Find(w => w.id == id)?.Name ?? (id.Length > 0 ? id : Unknown);

    private static string Text(string id, params object[] args) => LanguageDataStorage.Instance.GetText(id, args);
}
