/*
 * Gives each sent notification its own asynchronous loop, which waits, checks that its id is still
 * in _scheduled, and then shows or logs it. That set is the link between the loops and CancelAll.
 * A channel must be registered before anything is sent on it. The permission is loaded by the
 * constructor and read at each showing; RequestPermission changes it through a prompt followed by
 * a delayed Settle, which also stores it.
 */
using Engine;
using Sdk.Settings;

namespace Sdk.Notifications;

/// <summary>
/// Local notifications on the desktop. A notification that falls due (on the engine's real-time
/// clock, counted from when it was sent) shows as a toast when posting is allowed, and is logged
/// otherwise. Scheduled notifications last for the run only. The permission prompt is a modal in
/// the window, answered by the settings when headless; the answer is kept in the data folder, as
/// the system keeps it for an installed app.
/// </summary>
public sealed class DesktopNotifications : INotifications
{
    public const string PermissionFileName = "notification-permission.json";

    /// <summary>Repeats come no closer than this, as a system's alarm scheduler would have it.</summary>
    public static readonly TimeSpan MinimumRepeat = TimeSpan.FromSeconds(1);

    const string Source = "notifications";

    readonly ServiceSettings _settings;
    readonly string _permissionPath;
    readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    readonly HashSet<int> _scheduled = [];
    /// <summary>
    /// The request being answered, or null. While it is set, further calls get the same object, so
    /// only one prompt is open at a time.
    /// </summary>
    PermissionRequest? _pending;
    /// <summary>
    /// Ids only go up, so a loop still waiting after CancelAll cannot mistake a newer
    /// notification's id for its own.
    /// </summary>
    int _nextId = 1;

    public DesktopNotifications(ServiceSettings settings, string? dataFolder = null)
    {
        _settings = settings;
        _permissionPath = Path.Combine(dataFolder ?? DataFolder.Path, PermissionFileName);
        // A stored answer wins over the settings, whose value is only the start when no usable
        // file exists.
        PermissionStatus = LoadPermission() ?? settings.Notifications.Permission;
    }

    public PermissionStatus PermissionStatus { get; private set; }

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>Ids of the notifications still to fire (repeating ones stay until cancelled).</summary>
    public IReadOnlyCollection<int> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("a notification channel needs an id", nameof(channel));
        // Replacing a channel affects later sends only: a waiting loop holds the channel object it
        // was sent with.
        _channels[channel.Id] = channel;
    }

    public int SendNotification(Notification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        // The fallback keeps a null id from throwing inside the dictionary lookup.
        if (!_channels.TryGetValue(channelId ?? "", out var channel))
            throw new ArgumentException($"notification channel \"{channelId}\" is not registered", nameof(channelId));
        if (string.IsNullOrEmpty(notification.Title) && string.IsNullOrEmpty(notification.Text))
            throw new ArgumentException("a notification needs a title or a text", nameof(notification));
        // A positive interval below MinimumRepeat is accepted here and raised to it in
        // FireWhenDue.
        if (notification.RepeatInterval is { } r && r <= TimeSpan.Zero)
            throw new ArgumentException($"repeat interval {r} is not positive; leave it null for a single notification", nameof(notification));

        int id = _nextId++;
        // Must come before FireWhenDue starts, because the loop gives up when it does not find its
        // id.
        _scheduled.Add(id);
        // The loop may outlive this call by many repeats; the copy keeps later changes to the
        // caller's object from showing up in them.
        var copy = new Notification
        {
            Title = notification.Title,
            Text = notification.Text,
            FireTime = notification.FireTime,
            RepeatInterval = notification.RepeatInterval,
            SmallIcon = notification.SmallIcon,
            LargeIcon = notification.LargeIcon,
        };
        // The wait is worked out once from the local clock, so FireTime must be local time, and a
        // later change of the system clock does not move the notification.
        FireWhenDue(id, copy, channel, notification.FireTime - DateTime.Now).Forget($"notification {id}");
        return id;
    }

    /// <summary>
    /// Loops already waiting are not interrupted; each one ends when it next wakes and misses its
    /// id.
    /// </summary>
    public void CancelAll() => _scheduled.Clear();

    public PermissionRequest RequestPermission()
    {
        if (_pending is not null) return _pending;
        // These statuses are final for asking, so the request returned is already settled and no
        // prompt opens. NotRequested and Denied go on to the prompt.
        if (PermissionStatus is PermissionStatus.Allowed or PermissionStatus.DeniedDontAskAgain or PermissionStatus.NotificationsBlockedForApp)
            return new PermissionRequest(PermissionStatus);

        // Set before Ask, so that an answer arriving during that call finds the request in place.
        // Only the request reads RequestPending; the PermissionStatus property keeps its old value
        // until Settle.
        var request = _pending = new PermissionRequest(PermissionStatus.RequestPending);
        var s = _settings.Notifications;
        bool fromSettings = SdkHost.AnswersFromSettings(_settings.Headless);
        var prompt = new PromptRequest
        {
            Source = Source,
            Title = "Allow notifications?",
            Text = "The game would like to send you notifications.",
            Choices = ["Allow", "Don't allow"],
            HeadlessChoice = s.HeadlessAnswer == PermissionStatus.Allowed ? 0 : 1,
        };
        SdkHost.Ask(prompt, _settings.Headless, choice =>
        {
            // A player's first refusal turns NotRequested into Denied, and a second turns Denied
            // into DeniedDontAskAgain, after which no prompt opens. Answers from the settings skip
            // this ladder and may be a status the two choices cannot express, such as
            // NotificationsBlockedForApp.
            var answer = choice == 0 ? PermissionStatus.Allowed
                : fromSettings ? s.HeadlessAnswer
                // A second refusal stops the system from asking again.
                : PermissionStatus == PermissionStatus.Denied ? PermissionStatus.DeniedDontAskAgain : PermissionStatus.Denied;
            Settle(request, answer, s.AnswerDelayMs).Forget("notification permission answer");
        });
        return request;
    }

    async Task Settle(PermissionRequest request, PermissionStatus answer, int delayMs)
    {
        await MainThreadTime.Realtime(delayMs);
        // The property changes before the request does, so a caller that polls the request and
        // sees the answer finds PermissionStatus in agreement. Clearing _pending last lets the
        // next call start a new request.
        PermissionStatus = answer;
        SavePermission(answer);
        request.Status = answer;
        _pending = null;
    }

    async Task FireWhenDue(int id, Notification n, NotificationChannel channel, TimeSpan wait)
    {
        while (true)
        {
            // A fire time already past gives a negative wait, which becomes zero: the notification
            // is due at once.
            double ms = Math.Max(0, wait.TotalMilliseconds);
            // The delay is an int of milliseconds, which ends just under 24.9 days. A longer wait
            // ends the loop, while the id stays in Scheduled as still to fire.
            if (ms > int.MaxValue)
            {
                Log.Info($"[sdk:{Source}] notification {id} \"{n.Title}\" is due after this run ends");
                return;
            }
            // Rounded up so as not to fire early: 0.4 ms waits 1 ms. The check above keeps the
            // cast within range.
            await MainThreadTime.Realtime((int)Math.Ceiling(ms));
            // Checked after the wait, since CancelAll may have run meanwhile.
            if (!_scheduled.Contains(id)) return;
            Show(id, n, channel);
            if (n.RepeatInterval is not { } repeat)
            {
                _scheduled.Remove(id);
                return;
            }
            // An interval of 200 ms becomes one second. The next wait starts from this showing,
            // not from FireTime, so delays add up and missed repeats are not made up for.
            wait = repeat < MinimumRepeat ? MinimumRepeat : repeat;
        }
    }

    void Show(int id, Notification n, NotificationChannel channel)
    {
        // SendNotification refuses a notification with neither part, so there is text here: the
        // title, the text, or "title: text".
        string text = string.IsNullOrEmpty(n.Text) ? n.Title : string.IsNullOrEmpty(n.Title) ? n.Text : $"{n.Title}: {n.Text}";
        // Permission is judged at each showing, so a notification sent before the player agreed
        // still appears if the answer is in by then. One that is only logged keeps repeating.
        if (PermissionStatus != PermissionStatus.Allowed)
            Log.Info($"[sdk:{Source}] notification {id} \"{text}\" not shown: permission {PermissionStatus}");
        else if (channel.Importance == Importance.None)
            Log.Info($"[sdk:{Source}] notification {id} \"{text}\" not shown: channel \"{channel.Id}\" is silenced");
        else
            SdkHost.Toast(Source, text);
    }

    /// <summary>
    /// Null stands for both no file and a damaged one; the constructor then takes the status from
    /// the settings.
    /// </summary>
    PermissionStatus? LoadPermission()
    {
        if (!File.Exists(_permissionPath)) return null;
        try
        {
            var stored = Json.FromJson<StoredPermission>(File.ReadAllText(_permissionPath));
            // RequestPending is refused because it describes a request in progress, not an answer,
            // and IsDefined rejects numbers outside the enum. The throw below lands in this
            // method's own catch, so bad content and unreadable files are handled alike.
            if (stored is not null && Enum.IsDefined(stored.status) && stored.status != PermissionStatus.RequestPending) return stored.status;
            throw new InvalidDataException("no valid \"status\"");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonFormatException)
        {
            string aside = AtomicFile.SetAside(_permissionPath);
            Log.Warning($"[sdk:{Source}] stored permission '{_permissionPath}' is damaged ({ex.Message}); kept as '{aside}'");
            return null;
        }
    }

    void SavePermission(PermissionStatus status)
    {
        // A failed write only logs a warning: Settle has already set the status, which holds for
        // this run, and goes on to complete the request.
        try { AtomicFile.WriteAllText(_permissionPath, Json.ToJson(new StoredPermission { status = status })); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[sdk:{Source}] permission not stored in '{_permissionPath}': {ex.Message}");
        }
    }

    sealed class StoredPermission
    {
        public PermissionStatus status;
    }
}
