using System.Globalization;
using Mindora.Services;

namespace Mindora.Shell;

/// <summary>
/// --notify ID: shows reminder ID from the profile through the desktop's notification service and
/// takes it out of the profile. A reminder that cannot be shown stays, and the next start shows it.
/// </summary>
public static class NotifyCommand
{
    public static Func<string, string, Task<uint>> Show { get; set; } =
        (title, body) => DesktopNotifications.ShowAsync(LocalNotificationManager.ChannelName, title, body, TimeSpan.FromSeconds(5));

    public static int Run(string idText, TextWriter output, TextWriter errors)
    {
        if (!int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            errors.WriteLine($"mindora: --notify: '{idText}' is not a reminder id (a whole number)");
            return ExitCodes.Usage;
        }
        var r = ReminderStore.Get(id);
        if (r == null) { output.WriteLine($"reminder {id} is not scheduled (nothing shown)"); return ExitCodes.Ok; }
        if (!ReminderStore.On)
        {
            ReminderStore.Remove(new[] { id });
            output.WriteLine($"reminders are switched off (reminder {id} not shown)");
            return ExitCodes.Ok;
        }
        try
        {
            Show(r.Title, r.Message).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            errors.WriteLine($"mindora: --notify {id}: the notification could not be shown ({e.Message}); it stays for the next start");
            return ExitCodes.Failed;
        }
        ReminderStore.Remove(new[] { id });
        output.WriteLine($"shown reminder {id}: {r.Title}");
        return ExitCodes.Ok;
    }
}
