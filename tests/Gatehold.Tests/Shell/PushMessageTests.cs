/*
 * Checks the local push client, which keeps a registration token and reads messages from files
 * dropped into an inbox folder. Poll does the work: it logs the token in masked form, takes up the
 * files, logs the sender of a good message and moves the file to the read or the rejected folder.
 * The tests write files, call Poll and then look at the folders and the log.
 */
using System.Text;
using Gatehold.Platform.Push;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

public sealed class PushMessageTests
{
    /// <summary>
    /// Looked up anew at each use, because a restart of the session may bring another client.
    /// </summary>
    private static LocalPushClient Client(GameSession game) => game.Host.Context.GetService<LocalPushClient>()!;

    [Fact]
    public void The_token_is_made_once_and_logged_only_masked()
    {
        using var game = GameSession.Start();
        var token = Client(game).Token;
        Client(game).Poll();
        Assert.Equal(40, token.Length);
        Assert.True(game.Host.Context.Log.Contains("Received Registration Token: " + token[..4] + "… (40 characters)"));

        game.Restart();
        Client(game).Poll();
        Assert.Equal(token, Client(game).Token);
        // The host is disposed before its log file is read, so that the log is finished with the
        // file.
        game.Host.Dispose();

        // Neither the log file nor the tail ever holds it, nor its second half.
        var file = File.ReadAllText(Path.Combine(game.Dir, "gatehold.log"));
        Assert.Contains("Received Registration Token: ", file);
        // The full token ends in this part, so its absence rules out the full token too.
        Assert.DoesNotContain(token[4..], file);
        Assert.DoesNotContain(game.Host.Context.Log.Tail, l => l.Contains(token[4..], StringComparison.Ordinal));
    }

    /// <summary>
    /// The array is valid JSON but not an object, and the next row has no sender. The huge row is
    /// well formed and has a sender, so its size alone can refuse it: the text around the letters
    /// takes it 12 bytes over MaxBytes.
    /// </summary>
    public static TheoryData<string, byte[]> NotMessages() => new()
    {
        { "not-json.json", "hello there"u8.ToArray() },
        { "array.json", "[1, 2, 3]"u8.ToArray() },
        { "no-sender.json", """{"title": "hi"}"""u8.ToArray() },
        { "binary.bin", [0x7b, 0x00, 0x01, 0xff, 0xfe, 0x7d] },
        { "bad-utf8.json", [0x7b, 0x22, 0x66, 0xc3, 0x28, 0x22, 0x7d] },
        { "huge.json", Encoding.UTF8.GetBytes("{\"from\": \"" + new string('a', LocalPushClient.MaxBytes) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(NotMessages))]
    public void A_file_that_is_not_a_message_is_logged_and_moved_aside(string name, byte[] content)
    {
        using var game = GameSession.Start();
        var inbox = Client(game).Inbox!;
        File.WriteAllBytes(Path.Combine(inbox, name), content);
        Client(game).Poll();
        // The second poll must find nothing left to do; a file taken up again would log a second
        // line and fail the Single below.
        Client(game).Poll();

        Assert.False(File.Exists(Path.Combine(inbox, name)));
        Assert.True(File.Exists(Path.Combine(inbox, LocalPushClient.RejectedFolder, name)));
        Assert.Single(game.Host.Context.Log.Tail, l => l.Contains($"'{name}' is not a message", StringComparison.Ordinal));
        Assert.False(game.Host.Context.Log.Contains("Received a new message from"));
    }

    [Fact]
    public void A_message_is_logged_once_by_its_sender_and_moved_aside()
    {
        using var game = GameSession.Start();
        var inbox = Client(game).Inbox!;
        File.WriteAllText(Path.Combine(inbox, "m1.json"), """{"from": "gatehold-news", "title": "Day 10!", "body": "A boss waits."}""");
        // The JSON escape turns into a real line break in the sender's name. The log must show it
        // as "?", or the rest would stand as a log line of its own.
        File.WriteAllText(Path.Combine(inbox, "m2.json"), """{"from": "bob\nERROR forged line"}""");
        File.WriteAllText(Path.Combine(inbox, "m3.json.tmp"), """{"from": "still being written"}""");
        Client(game).Poll();
        // The same file name comes a second time. It counts as a new message, and its file becomes
        // m1-1.json so that the first one is not overwritten.
        File.WriteAllText(Path.Combine(inbox, "m1.json"), """{"from": "gatehold-news"}""");
        Client(game).Poll();

        var lines = game.Host.Context.Log.Tail.Where(l => l.StartsWith("Received a new message from: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Received a new message from: gatehold-news", "Received a new message from: bob?ERROR forged line", "Received a new message from: gatehold-news"], lines);
        Assert.True(File.Exists(Path.Combine(inbox, LocalPushClient.ReadFolder, "m1.json")));
        Assert.True(File.Exists(Path.Combine(inbox, LocalPushClient.ReadFolder, "m1-1.json")));
        // A name ending in .tmp is left alone, so a writer can finish the file and rename it
        // afterwards.
        Assert.True(File.Exists(Path.Combine(inbox, "m3.json.tmp")));
    }
}
