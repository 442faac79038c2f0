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
/// every couple of seconds, so no frame waits for the disk; each file is reported once and moved to
/// <c>inbox/read</c>, or, when it is not a message (too large, binary, not JSON, no sender), logged and
/// moved to <c>inbox/rejected</c>. A file is never read into memory beyond <see cref="MaxBytes"/>.
/// Handlers are called on the watch's thread: they must only log.
/// </summary>
public sealed class LocalPushClient : IPushClient, IDisposable
{
    public const string TokenKey = "PUSHTOKEN";
    public const string InboxFolder = "inbox";
    public const string ReadFolder = "read";
    public const string RejectedFolder = "rejected";

    /// <summary>The largest message file read; a larger one is rejected unread.</summary>
    public const int MaxBytes = 16 * 1024;

    public const int MaxFieldLength = 200;

    private const int TokenLength = 40;

    private readonly object gate = new();
    private readonly GameLog log;
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);
    private readonly Timer? timer;
    private EventHandler<PushTokenEventArgs>? tokenHandlers;
    private bool tokenOwed;
    private bool disposed;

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

        if (inbox == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(inbox);
            Inbox = inbox;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"push: the inbox folder cannot be made ({e.Message}); no push messages this run");
            return;
        }

        var every = pollEvery ?? TimeSpan.FromSeconds(2);
        timer = new Timer(_ => Poll(), null, TimeSpan.FromMilliseconds(500), every);
    }

    /// <summary>The install's registration token (a secret: never log it, see <see cref="Mask"/>).</summary>
    internal string Token { get; }

    /// <summary>The folder watched for messages, or null.</summary>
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
            if (disposed)
            {
                return;
            }

            if (tokenOwed && tokenHandlers != null)
            {
                tokenOwed = false;
                Raise(() => tokenHandlers?.Invoke(this, new PushTokenEventArgs(Token)));
            }

            if (Inbox != null)
            {
                ReadInbox(Inbox);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            timer?.Dispose();
        }
    }

    private static bool IsToken(string s) => s.Length == TokenLength && s.All(char.IsAsciiHexDigitLower);

    private void ReadInbox(string inbox)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(inbox);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith('.') || name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".part", StringComparison.OrdinalIgnoreCase) || stuck.Contains(name))
            {
                continue; // hidden, or still being written by its sender
            }

            var message = Read(path, out var why);
            if (message != null)
            {
                Raise(() => MessageReceived?.Invoke(this, message));
                MoveAside(inbox, path, ReadFolder);
            }
            else
            {
                log.Warning($"push: the inbox file '{Clean(name)}' is not a message ({why}); moved to {InboxFolder}/{RejectedFolder}");
                MoveAside(inbox, path, RejectedFolder);
            }
        }
    }

    /// <summary>The message in the file, or null with the reason it is not one.</summary>
    private static PushMessageEventArgs? Read(string path, out string why)
    {
        byte[] bytes;
        int length;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                why = "a link, not a file";
                return null;
            }

            if (info.Length > MaxBytes)
            {
                why = $"{info.Length} bytes, more than {MaxBytes}";
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            bytes = new byte[MaxBytes + 1];
            length = 0;
            int n;
            while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"cannot be read: {e.Message}";
            return null;
        }

        if (length > MaxBytes)
        {
            why = $"more than {MaxBytes} bytes";
            return null;
        }

        var span = bytes.AsSpan(0, length);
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

    private void MoveAside(string inbox, string path, string folder)
    {
        var name = Path.GetFileName(path);
        try
        {
            var dir = Path.Combine(inbox, folder);
            Directory.CreateDirectory(dir);
            var to = Path.Combine(dir, name);
            for (var i = 1; File.Exists(to) || Directory.Exists(to); i++)
            {
                to = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(name)}-{i}{Path.GetExtension(name)}");
            }

            File.Move(path, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; reported once, not at every look.
            stuck.Add(name);
            log.Warning($"push: the inbox file '{Clean(name)}' cannot be moved aside ({e.Message}); it is skipped from now on");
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
