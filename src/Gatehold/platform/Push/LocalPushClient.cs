using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gatehold.Platform.Storage;

namespace Gatehold.Platform.Push;

/// <summary>A registration token has been issued to this install.</summary>
public sealed class PushTokenEventArgs : EventArgs
{
    public PushTokenEventArgs(string token) => Token = token;

    public string Token { get; }
}

/// <summary>A push message has arrived.</summary>
public sealed class PushMessageEventArgs : EventArgs
{
    public PushMessageEventArgs(string from, string? title, string? body)
    {
        From = from;
        Title = title;
        Body = body;
    }

    /// <summary>Who sent it (control characters already replaced, at most <see cref="LocalPushClient.MaxFieldLength"/> characters).</summary>
    public string From { get; }

    public string? Title { get; }

    public string? Body { get; }
}

/// <summary>The push-messaging client the game listens to: a token, and messages as they arrive.</summary>
public interface IPushClient
{
    /// <summary>Raised with the install's token soon after a handler is added (on the client's own thread).</summary>
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    /// <summary>Raised once for every message that arrives (on the client's own thread).</summary>
    event EventHandler<PushMessageEventArgs>? MessageReceived;
}

/// <summary>
/// Push messages on this machine: the install's registration token is made once and kept in the store;
/// messages are JSON files dropped into the <c>inbox</c> folder of the data folder
/// (<c>{"from": "...", "title": "...", "body": "..."}</c>). A watch on a pool thread looks at the folder
/// every couple of seconds, so no frame waits for the disk. Each file is first claimed: renamed, in one
/// atomic step, into the private folder <c>inbox/claimed</c>, so whatever a sender does at the name
/// afterwards (a newer message renamed over it, a link put in its place) is a new file for the next look.
/// The claimed file is opened without following a link, checked to be a regular file on the open handle
/// and read from it, never beyond <see cref="MaxBytes"/> (<see cref="PlainFile"/>: a fifo or a device never
/// blocks the watch); then it is moved to <c>inbox/read</c> and reported once, or, when it is not a message
/// (a link, a fifo, too large, binary, not JSON, no sender), logged and moved to <c>inbox/rejected</c>. A
/// claimed file left by a run that was killed is finished at the next start; a message is reported only
/// once it has been moved to <c>read</c>, so never twice. An inbox, or one of its folders, that is a link
/// (it would lead out of the data folder, or back into it) is refused with one log line: no messages that
/// run. Handlers are called on the watch's thread: they must only log. Ending the client never waits for a
/// look under way; one stuck in the file system is left behind.
/// </summary>
public sealed class LocalPushClient : IPushClient, IDisposable
{
    public const string TokenKey = "PUSHTOKEN";
    public const string InboxFolder = "inbox";
    public const string ReadFolder = "read";
    public const string RejectedFolder = "rejected";

    /// <summary>Where a message waits while it is read (renamed there from the inbox first).</summary>
    public const string ClaimedFolder = "claimed";

    /// <summary>The largest message file read; a larger one is rejected.</summary>
    public const int MaxBytes = 16 * 1024;

    public const int MaxFieldLength = 200;

    private const int TokenLength = 40;

    private readonly object gate = new();
    private readonly GameLog log;
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);
    private readonly Timer? timer;
    private readonly TimeSpan every;
    private EventHandler<PushTokenEventArgs>? tokenHandlers;
    private bool tokenOwed;
    private volatile bool disposed;
    private bool watching;

    /// <summary>Reads or makes the token (on the caller's thread, as the store wants) and starts the inbox watch.</summary>
    /// <param name="inbox">The inbox folder, or null for no messages (a run without a data folder).</param>
    public LocalPushClient(IPreferenceStore store, string? inbox, GameLog log, TimeSpan? pollEvery = null)
    {
        this.log = log;
        Token = store.GetString(TokenKey, string.Empty);
        if (!IsToken(Token))
        {
            Token = RandomNumberGenerator.GetHexString(TokenLength, lowercase: true);
            store.SetString(TokenKey, Token);
        }

        // Without an inbox (none, or refused) the watch still delivers the token.
        if (inbox != null && MakeFolders(inbox))
        {
            Inbox = inbox;
            watching = true;
        }

        every = pollEvery ?? TimeSpan.FromSeconds(2);
        timer = new Timer(_ => Tick(), null, TimeSpan.FromMilliseconds(500), Timeout.InfiniteTimeSpan);
    }

    /// <summary>The install's registration token (a secret: never log it, see <see cref="Mask"/>).</summary>
    internal string Token { get; }

    /// <summary>The folder watched for messages, or null (no data folder, or an inbox refused).</summary>
    public string? Inbox { get; }

    public event EventHandler<PushTokenEventArgs>? TokenReceived
    {
        add
        {
            lock (gate)
            {
                tokenHandlers += value;
                tokenOwed = true;
            }
        }

        remove
        {
            lock (gate)
            {
                tokenHandlers -= value;
            }
        }
    }

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>How a token may appear in a log: its first four characters and its length.</summary>
    public static string Mask(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return "(none)";
        }

        var head = token.Length > 4 ? token[..4] : string.Empty;
        return $"{head}… ({token.Length} characters)";
    }

    /// <summary>Delivers an owed token and reads the inbox once. The watch calls it; tests call it to not wait.</summary>
    public void Poll()
    {
        lock (gate)
        {
            Look();
        }
    }

    /// <summary>Stops the watch at once: a look under way is not waited for (it stops before its next file).</summary>
    public void Dispose()
    {
        disposed = true;
        timer?.Dispose();
    }

    private static bool IsToken(string s) => s.Length == TokenLength && s.All(char.IsAsciiHexDigitLower);

    /// <summary>The watch's turn: a look unless one is under way (never two at once), then the next turn.</summary>
    private void Tick()
    {
        if (disposed)
        {
            return;
        }

        if (Monitor.TryEnter(gate))
        {
            try
            {
                Look();
            }
            finally
            {
                Monitor.Exit(gate);
            }
        }

        try
        {
            if (!disposed)
            {
                timer?.Change(every, Timeout.InfiniteTimeSpan);
            }
        }
        catch (ObjectDisposedException)
        {
            // Ended meanwhile.
        }
    }

    /// <summary>Under the gate.</summary>
    private void Look()
    {
        if (disposed)
        {
            return;
        }

        if (tokenOwed && tokenHandlers != null)
        {
            tokenOwed = false;
            Raise(() => tokenHandlers?.Invoke(this, new PushTokenEventArgs(Token)));
        }

        // Nobody listens yet (the game scene has not started): a message already waiting stays in the inbox
        // until someone does, so it is reported like any other rather than read unheard.
        if (!watching || Inbox == null || MessageReceived == null)
        {
            return;
        }

        if (FolderRefusal(Inbox) is { } refusal)
        {
            watching = false;
            log.Warning($"push: {refusal}; no more push messages this run");
            return;
        }

        var claimed = Path.Combine(Inbox, ClaimedFolder);

        // Left by a run that ended before it finished them.
        foreach (var path in Entries(claimed))
        {
            if (disposed)
            {
                return;
            }

            Finish(path);
        }

        foreach (var path in Entries(Inbox))
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith('.') || name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".part", StringComparison.OrdinalIgnoreCase))
            {
                continue; // hidden, or still being written by its sender
            }

            if (disposed)
            {
                return;
            }

            var taken = Claim(path, claimed);
            if (taken != null)
            {
                Finish(taken);
            }
        }
    }

    /// <summary>Makes the inbox and its folders; false with one log line when one of them is refused.</summary>
    private bool MakeFolders(string inbox)
    {
        try
        {
            foreach (var folder in Folders(inbox))
            {
                if (PlainFile.IsLink(folder))
                {
                    break; // said below
                }

                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"push: the inbox folder cannot be made ({e.Message}); no push messages this run");
            return false;
        }

        if (FolderRefusal(inbox) is { } refusal)
        {
            log.Warning($"push: {refusal}; no push messages this run");
            return false;
        }

        return true;
    }

    private static string[] Folders(string inbox) =>
        [inbox, Path.Combine(inbox, ClaimedFolder), Path.Combine(inbox, ReadFolder), Path.Combine(inbox, RejectedFolder)];

    /// <summary>Why the inbox cannot be used as it stands (one of its folders a link or not a folder), or null.</summary>
    private static string? FolderRefusal(string inbox)
    {
        foreach (var folder in Folders(inbox))
        {
            if (PlainFile.IsLink(folder))
            {
                return $"the inbox folder '{folder}' is a link (it could lead out of the data folder); it is not followed";
            }

            if (!PlainFile.IsPlainFolder(folder))
            {
                return $"the inbox folder '{folder}' is not a folder";
            }
        }

        return null;
    }

    /// <summary>The entries of a folder other than its own folders (files, links, fifos, ...), in name order.</summary>
    private static List<string> Entries(string folder)
    {
        var found = new List<string>();
        try
        {
            foreach (var e in new DirectoryInfo(folder).EnumerateFileSystemInfos())
            {
                var realFolder = (e.Attributes & FileAttributes.Directory) != 0 && (e.Attributes & FileAttributes.ReparsePoint) == 0;
                if (!realFolder)
                {
                    found.Add(e.FullName);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Looked at again next time.
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Renames the inbox entry into the claimed folder (one atomic step); its new path, or null when it went or cannot be moved.</summary>
    private string? Claim(string path, string claimed)
    {
        var name = Path.GetFileName(path);
        if (stuck.Contains(path))
        {
            return null;
        }

        try
        {
            var to = FreeName(claimed, name);

            // A rename, never a copy or a link and a delete: the entry at the name is taken as it is at
            // this moment, and the name is free for the sender's next file at once.
            Rename(path, to);
            return to;
        }
        catch (FileNotFoundException)
        {
            return null; // taken back by its sender
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stuck.Add(path);
            log.Warning($"push: the inbox file '{Clean(name)}' cannot be taken in ({e.Message}); it is skipped from now on");
            return null;
        }
    }

    /// <summary>Reads a claimed file from its open handle, moves it to read or rejected, and then reports it.</summary>
    private void Finish(string claimedPath)
    {
        if (stuck.Contains(claimedPath))
        {
            return;
        }

        var name = Path.GetFileName(claimedPath);
        var message = Read(claimedPath, out var why);
        if (!MoveAside(claimedPath, message != null ? ReadFolder : RejectedFolder))
        {
            return;
        }

        if (message != null)
        {
            Raise(() => MessageReceived?.Invoke(this, message));
        }
        else
        {
            log.Warning($"push: the inbox file '{Clean(name)}' is not a message ({why}); moved to {InboxFolder}/{RejectedFolder}");
        }
    }

    /// <summary>Renames the entry itself (a link as a link: the runtime's folder move for a link to a folder).</summary>
    private static void Rename(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: true);
        }
    }

    /// <summary>A free name for <paramref name="name"/> in <paramref name="dir"/> (NAME-1.EXT, NAME-2.EXT, ... when taken).</summary>
    private static string FreeName(string dir, string name)
    {
        var to = Path.Combine(dir, name);
        for (var i = 1; Taken(to); i++)
        {
            to = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(name)}-{i}{Path.GetExtension(name)}");
        }

        return to;

        static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || PlainFile.IsLink(path);
    }

    /// <summary>The message in the file, or null with the reason it is not one.</summary>
    private static PushMessageEventArgs? Read(string path, out string why)
    {
        var file = PlainFile.Read(path, MaxBytes);
        if (!file.Read)
        {
            why = file.Why;
            return null;
        }

        var span = UserSettingsFile.WithoutByteOrderMark(file.Span);
        if (span.IndexOf((byte)0) >= 0)
        {
            why = "binary";
            return null;
        }

        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(span);
        }
        catch (DecoderFallbackException)
        {
            why = "binary";
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return null;
            }

            var from = Field(root, "from");
            if (string.IsNullOrWhiteSpace(from))
            {
                why = "no sender";
                return null;
            }

            why = string.Empty;
            return new PushMessageEventArgs(Clean(from), Clean(Field(root, "title")), Clean(Field(root, "body")));
        }
        catch (JsonException)
        {
            why = "not JSON";
            return null;
        }
    }

    private static string? Field(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Outside text made safe for one log line: control characters replaced, length limited.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(s))]
    private static string? Clean(string? s)
    {
        if (s == null)
        {
            return null;
        }

        var sb = new StringBuilder(Math.Min(s.Length, MaxFieldLength));
        foreach (var c in s)
        {
            if (sb.Length == MaxFieldLength)
            {
                sb.Append('…');
                break;
            }

            sb.Append(char.IsControl(c) ? '?' : c);
        }

        return sb.ToString();
    }

    /// <summary>Moves a claimed file to read or rejected; false (logged once) when it cannot be, and it stays claimed.</summary>
    private bool MoveAside(string claimedPath, string folder)
    {
        var name = Path.GetFileName(claimedPath);
        try
        {
            Rename(claimedPath, FreeName(Path.Combine(Inbox!, folder), name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left claimed, and not reported: tried again at the next start.
            stuck.Add(claimedPath);
            log.Warning($"push: the inbox file '{Clean(name)}' cannot be moved aside ({e.Message}); it is skipped until the next start");
            return false;
        }
    }

    private void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            log.Error($"push: a handler failed: {e.Message}");
        }
    }
}
