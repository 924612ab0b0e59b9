using System.Globalization;
using System.Text.Json;
using Mindora.Engine;
using Mindora.Engine.Storage;

namespace Mindora.Services;

/// <summary>One scheduled reminder: its identifier, when it fires, its title and its text.</summary>
public sealed record Reminder(int Id, DateTime Fire, string Title, string Message);

/// <summary>
/// The reminders kept in the profile: one key per identifier ("Reminder_" · id), so scheduling an
/// identifier again replaces it. The profile is what the desktop timers and the next start read.
/// </summary>
public static class ReminderStore
{
    /// <summary>The profile switch: 1 (the default) sends reminders, 0 sends none.</summary>
    public const string SwitchKey = Mindora.Core.PrefKeys.RemindersOn;

    public const string KeyPrefix = "Reminder_";
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static bool On => Prefs.GetInt(SwitchKey, 1) != 0;

    public static string Key(int id) => Mindora.Core.PrefKeys.Reminder(id);

    public static string Encode(Reminder r) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["fire"] = r.Fire.ToString(TimeFormat, CultureInfo.InvariantCulture), ["title"] = r.Title, ["message"] = r.Message,
    });

    /// <summary>A stored reminder, or null (with a warning naming the key) when the stored text is not one.</summary>
    public static Reminder? Decode(int id, string text)
    {
        try
        {
            var d = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (d != null && d.TryGetValue("fire", out var f) && d.TryGetValue("title", out var t) && d.TryGetValue("message", out var m) &&
                DateTime.TryParseExact(f, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var fire))
                return new Reminder(id, fire, t, m);
        }
        catch (JsonException) { }
        MyDebug.Warn($"Profile key '{Key(id)}' holds \"{text}\", which is not a reminder; it is dropped.");
        return null;
    }

    public static Reminder? Get(int id)
    {
        var text = Prefs.GetString(Key(id), "");
        return text.Length == 0 ? null : Decode(id, text);
    }

    /// <summary>Every stored reminder, in identifier order.</summary>
    public static List<Reminder> All()
    {
        var list = new List<Reminder>();
        IReadOnlyList<string> keys;
        try { keys = Prefs.Store.Keys(); }
        catch (Exception) { return list; }
        foreach (var k in keys)
        {
            if (!k.StartsWith(KeyPrefix, StringComparison.Ordinal)) continue;
            if (!int.TryParse(k.AsSpan(KeyPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) continue;
            if (Get(id) is { } r) list.Add(r);
            else Prefs.DeleteKey(k);
        }
        return list.OrderBy(r => r.Id).ToList();
    }

    /// <summary>Stores reminders in one profile write (all of them or none).</summary>
    public static void Put(IReadOnlyList<Reminder> reminders) => Prefs.Batch(() =>
    {
        foreach (var r in reminders) Prefs.SetString(Key(r.Id), Encode(r));
    });

    public static void Remove(IEnumerable<int> ids) => Prefs.Batch(() =>
    {
        foreach (var id in ids) Prefs.DeleteKey(Key(id));
    });
}
