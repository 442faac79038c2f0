/*
 * Checks the local push client, which takes message files from an inbox folder, announces them and
 * files them away. A look (Poll) moves a file through the claimed folder and on to read or
 * rejected, so the tests judge it by where the file ends up and by the lines in the log. Most of
 * them run a whole game session, whose log shows what was delivered; the last two build a bare
 * client to control who listens and how often it looks by itself. Files are put in place before
 * the Poll that should find them.
 */
using System.Text;
using Gatehold.Platform.Push;
using Gatehold.Platform.Storage;
using Gatehold.Tests.Game;
using Gatehold.Tests.Platform;

namespace Gatehold.Tests.Shell;

public sealed class PushMessageTests
{
    /// <summary>
    /// Looked up on each call and not kept, so that a call made after Restart asks the host that is
    /// running then.
    /// </summary>
    private static LocalPushClient Client(GameSession game) => game.Host.Context.GetService<LocalPushClient>()!;

    [Fact]
    public void The_token_is_made_once_and_logged_only_masked()
    {
        using var game = GameSession.Start();
        var token = Client(game).Token;
        Client(game).Poll();
        Assert.Equal(40, token.Length);
        // Only the first four characters and the length may be shown.
        Assert.True(game.Host.Context.Log.Contains("Received Registration Token: " + token[..4] + "… (40 characters)"));

        game.Restart();
        Client(game).Poll();
        Assert.Equal(token, Client(game).Token);
        // The host is ended before its log file is read, so the file holds what both runs left
        // behind.
        game.Host.Dispose();

        // Neither the log file nor the tail ever holds it, nor its second half.
        var file = File.ReadAllText(Path.Combine(game.Dir, "gatehold.log"));
        Assert.Contains("Received Registration Token: ", file);
        // Searches for the 36 characters after the four that are shown, so a token logged whole
        // would be caught too.
        Assert.DoesNotContain(token[4..], file);
        Assert.DoesNotContain(game.Host.Context.Log.Tail, l => l.Contains(token[4..], StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry fails for its own reason, for example valid JSON that is not an object, or an
    /// object with no sender. The huge one is a well-formed message whose sender alone is MaxBytes
    /// long; the 12 bytes of JSON around it push the file over the limit, so only its size can be
    /// the cause.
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
        // The second look must find nothing: a file left in the inbox would be logged again and
        // break the Single check below.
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
        // The \n is a JSON escape, so the sender really contains a line break once parsed. The log
        // shows it as a question mark, which keeps a sender from starting a log line of its own.
        File.WriteAllText(Path.Combine(inbox, "m2.json"), """{"from": "bob\nERROR forged line"}""");
        // A name ending in .tmp is passed over, so a writer can fill the file under that name and
        // rename it when it is complete.
        File.WriteAllText(Path.Combine(inbox, "m3.json.tmp"), """{"from": "still being written"}""");
        Client(game).Poll();
        // Uses the name again after the first m1.json has moved on. It counts as a new message,
        // and it is filed as m1-1.json so that the earlier one is not overwritten.
        File.WriteAllText(Path.Combine(inbox, "m1.json"), """{"from": "gatehold-news"}""");
        Client(game).Poll();

        var lines = game.Host.Context.Log.Tail.Where(l => l.StartsWith("Received a new message from: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Received a new message from: gatehold-news", "Received a new message from: bob?ERROR forged line", "Received a new message from: gatehold-news"], lines);
        Assert.True(File.Exists(Path.Combine(inbox, LocalPushClient.ReadFolder, "m1.json")));
        Assert.True(File.Exists(Path.Combine(inbox, LocalPushClient.ReadFolder, "m1-1.json")));
        Assert.True(File.Exists(Path.Combine(inbox, "m3.json.tmp")));
    }

    /// <summary>
    /// Gives the delivery lines still in the log's tail, in the order they were logged. Matching
    /// the start of the line leaves out rejections that merely quote a message.
    /// </summary>
    private static List<string> Delivered(GameSession game) =>
        game.Host.Context.Log.Tail.Where(l => l.StartsWith("Received a new message from: ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// What is not a plain file is claimed and rejected without being followed or blocking the watch: a fifo
    /// (an open of it would wait for a writer for ever), a link to a file outside (its text is never read), a
    /// link to a device or to a folder. The link is what moves; its target stays where it is, untouched.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a fifo, not a file")]
    [InlineData("link to a file outside", "a link, not a file")]
    [InlineData("link to /dev/zero", "a link, not a file")]
    [InlineData("link to a folder", "a link, not a file")]
    public async Task What_is_not_a_plain_file_is_rejected_once_and_the_message_beside_it_arrives(string kind, string why)
    {
        // Fifos and /dev/zero need Linux; on other systems the test returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var game = GameSession.Start();
        var inbox = Client(game).Inbox!;
        var outside = Directory.CreateTempSubdirectory("gatehold-outside-").FullName;
        try
        {
            var secret = Path.Combine(outside, "secret.json");
            File.WriteAllText(secret, """{"from": "SECRET-OUTSIDE"}""");
            // Sorts ahead of b-news.json, so a look that goes by name meets the odd entry first
            // and still has to reach the message.
            var odd = Path.Combine(inbox, "a-odd.json");
            switch (kind)
            {
                case "fifo":
                    PlainFileTests.MakeFifo(odd);
                    break;
                case "link to a file outside":
                    File.CreateSymbolicLink(odd, secret);
                    break;
                case "link to /dev/zero":
                    File.CreateSymbolicLink(odd, "/dev/zero");
                    break;
                default:
                    Directory.CreateSymbolicLink(odd, outside);
                    break;
            }

            File.WriteAllText(Path.Combine(inbox, "b-news.json"), """{"from": "gatehold-news"}""");
            // Runs the looks on another thread with a time limit: a Poll stuck on opening the fifo
            // then fails the test after ten seconds and does not hang the whole run.
            await Task.Run(() =>
            {
                Client(game).Poll();
                Client(game).Poll();
            }).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal(["Received a new message from: gatehold-news"], Delivered(game));
            Assert.Single(game.Host.Context.Log.Tail, l => l.Contains($"'a-odd.json' is not a message ({why})", StringComparison.Ordinal));
            Assert.Equal(["a-odd.json"], Directory.GetFileSystemEntries(Path.Combine(inbox, LocalPushClient.RejectedFolder)).Select(Path.GetFileName));
            // An entry must not be left halfway, claimed but neither read nor rejected.
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(inbox, LocalPushClient.ClaimedFolder)));
            Assert.Equal("""{"from": "SECRET-OUTSIDE"}""", File.ReadAllText(secret));
            Assert.Single(Directory.GetFileSystemEntries(outside));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// An inbox, or one of its folders, that is a link is refused with one line and no messages that run: a link
    /// to the data folder itself once had the game move its own store into rejected.
    /// </summary>
    [Theory]
    [InlineData("inbox", ".")]
    [InlineData("inbox", "outside")]
    [InlineData("inbox/read", "outside")]
    [InlineData("inbox/rejected", "..")]
    [InlineData("inbox/claimed", "outside")]
    public void An_inbox_folder_that_is_a_link_is_refused_and_nothing_moves(string folder, string target)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-test-").FullName;
        var outside = Directory.CreateTempSubdirectory("gatehold-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "letter.json"), """{"from": "outside"}""");
            var link = Path.Combine(dir, folder);
            // For "inbox" the parent is the data folder, which already exists; for the others this
            // makes a real inbox to hold the link.
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            // A relative target is resolved from the folder that holds the link, so "inbox" to "."
            // and "inbox/rejected" to ".." both lead to the data folder itself.
            Directory.CreateSymbolicLink(link, target == "outside" ? outside : target);
            // With the inbox linked to ".", this file would look like a waiting message, so it
            // must still be here at the end.
            File.WriteAllText(Path.Combine(dir, "inbox-note.json"), """{"from": "beside"}""");
            if (folder != "inbox")
            {
                File.WriteAllText(Path.Combine(dir, "inbox", "m.json"), """{"from": "waiting"}""");
            }

            var before = Directory.GetFileSystemEntries(outside).Order().ToList();
            using (var game = GameSession.Start(dir: dir))
            {
                // A null Inbox is how the client shows it has refused the folder. Poll may still
                // be called and does nothing.
                Assert.Null(Client(game).Inbox);
                Client(game).Poll();
                game.Host.Step(10);
                Assert.Empty(Delivered(game));
                Assert.Single(game.Host.Context.Log.Tail, l => l.Contains("is a link", StringComparison.Ordinal) && l.Contains("no push messages this run", StringComparison.Ordinal));
            }

            // Checked after the session has closed, so a move made while shutting down would show
            // as well.
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
            Assert.True(File.Exists(Path.Combine(dir, "inbox-note.json")));
            Assert.Equal(before, Directory.GetFileSystemEntries(outside).Order().ToList());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_message_claimed_by_a_killed_run_is_delivered_once_and_a_byte_order_mark_is_accepted()
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-test-").FullName;
        try
        {
            // A file is in the claimed folder only between being taken and being filed, so one
            // found there at the start belongs to a run that ended in between.
            var claimed = Path.Combine(dir, LocalPushClient.InboxFolder, LocalPushClient.ClaimedFolder);
            Directory.CreateDirectory(claimed);
            File.WriteAllText(Path.Combine(claimed, "left.json"), """{"from": "left-by-a-kill"}""");
            File.WriteAllBytes(Path.Combine(dir, LocalPushClient.InboxFolder, "bom.json"), [0xEF, 0xBB, 0xBF, .. """{"from": "notepad"}"""u8]);

            using var game = GameSession.Start(dir: dir);
            Client(game).Poll();
            // The claimed leftover comes before the inbox, although bom.json sorts ahead of
            // left.json.
            Assert.Equal(["Received a new message from: left-by-a-kill", "Received a new message from: notepad"], Delivered(game));

            game.Restart();
            Client(game).Poll();
            // The restarted run has a log tail of its own, so an empty list means nothing was
            // delivered a second time.
            Assert.Empty(Delivered(game));
            Assert.Equal(["bom.json", "left.json"], Directory.GetFiles(Path.Combine(dir, LocalPushClient.InboxFolder, LocalPushClient.ReadFolder)).Select(Path.GetFileName).Order());
            Assert.Empty(Directory.GetFileSystemEntries(claimed));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_message_waiting_before_anyone_listens_stays_in_the_inbox_until_it_is_heard()
    {
        var inbox = Directory.CreateTempSubdirectory("gatehold-inbox-").FullName;
        using var log = new GameLog(null, console: false);
        try
        {
            File.WriteAllText(Path.Combine(inbox, "early.json"), """{"from": "before-the-game"}""");
            // An hour between the client's own looks leaves the explicit Poll calls as the only
            // ones during the test.
            using var client = new LocalPushClient(new MemoryPreferenceStore(), inbox, log, TimeSpan.FromHours(1));
            client.Poll();
            // Without a listener the message would be lost if it were filed as read, so the look
            // leaves it where it is.
            Assert.True(File.Exists(Path.Combine(inbox, "early.json")));

            var heard = new List<string>();
            client.MessageReceived += (_, e) => heard.Add(e.From);
            client.Poll();
            Assert.Equal(["before-the-game"], heard);
            Assert.True(File.Exists(Path.Combine(inbox, LocalPushClient.ReadFolder, "early.json")));
        }
        finally
        {
            Directory.Delete(inbox, recursive: true);
        }
    }

    [Fact]
    public async Task Ending_the_client_does_not_wait_for_a_look_that_is_stuck()
    {
        var inbox = Directory.CreateTempSubdirectory("gatehold-inbox-").FullName;
        using var release = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        using var log = new GameLog(null, console: false);
        try
        {
            // Looks by itself every 20 ms; the test never calls Poll, so the handler runs on the
            // client's own watch.
            var client = new LocalPushClient(new MemoryPreferenceStore(), inbox, log, TimeSpan.FromMilliseconds(20));
            client.MessageReceived += (_, _) =>
            {
                entered.Release();
                release.Wait(); // a look that does not come back
            };
            File.WriteAllText(Path.Combine(inbox, "m.json"), """{"from": "slow"}""");
            // Dispose is only worth testing once the handler is known to be blocked, so wait for
            // its signal first.
            Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(10)), "the watch never looked");

            // The handler is still waiting here, so a Dispose that waited for it would run into
            // the five second limit.
            await Task.Run(client.Dispose).WaitAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            // Lets the blocked handler go even when an assertion failed, and does so before the
            // event it waits on is disposed.
            release.Set();
            Directory.Delete(inbox, recursive: true);
        }
    }
}
