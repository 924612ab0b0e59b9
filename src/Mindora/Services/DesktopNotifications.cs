/*
 * Sends one Notify call over a session-bus connection opened for that call alone, and returns the
 * id read from the reply. Connecting and calling each race a delay, so a silent bus or service
 * ends in a TimeoutException.
 */
using Tmds.DBus.Protocol;

namespace Mindora.Services;

/// <summary>Shows a titled text through the desktop's notification service (org.freedesktop.Notifications on the session bus).</summary>
public static class DesktopNotifications
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>Sends the notification; the id the service gave it, or an exception saying why it could not be shown.</summary>
    public static async Task<uint> ShowAsync(string appName, string title, string body, TimeSpan timeout)
    {
        var address = DBusAddress.Session ?? throw new InvalidOperationException("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        using var connection = new DBusConnection(address);
        // This clock starts before connecting and cancels both delays, so the two waits share one
        // budget: with 5 seconds, a 3-second connect leaves about 2 for the reply.
        using var limit = new CancellationTokenSource(timeout);
        var connect = connection.ConnectAsync().AsTask();
        if (await Task.WhenAny(connect, Task.Delay(timeout, limit.Token)).ConfigureAwait(false) != connect)
            throw new TimeoutException("the session bus did not answer");
        // WhenAny does not throw when the connect task fails; this await raises that error.
        await connect.ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            // The writes below must follow this signature's order and types: s, u, s, s, s, as,
            // a{sv}, i.
            writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            // Leaves the display time to the service; the timeout parameter limits only the
            // waiting here.
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        var call = connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
        if (await Task.WhenAny(call, Task.Delay(timeout, limit.Token)).ConfigureAwait(false) != call)
            throw new TimeoutException("the notification service did not answer");
        return await call.ConfigureAwait(false);
    }
}
