using System.Threading.Channels;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Concurrency;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// A room's notices reach every node in the room's order, one batch in flight to a node at a time, and none before the
/// change that made them is released (a closed room's at once); what no node has taken is kept for the room to send
/// again when it comes back; a node that fails a batch gets it again while it is up, and loses it once gone.
/// </summary>
public sealed class NoticeChannelTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Notices_wait_for_their_release_and_reach_each_node_in_order_one_batch_at_a_time()
    {
        var here = new FakeNode("here");
        var far = new FakeNode("far");
        var channel = new NoticeChannel("1", "room", "here", here, _ => true, NullLogger.Instance);
        var local = here.Member("a");
        var remote = far.Member("b");

        channel.Add(local, Notice(local, 1));
        channel.Add(remote, Notice(remote, 1));
        Assert.Empty(here.Heard);
        Assert.False(far.Calls.Reader.TryRead(out _));

        var firstAnswer = far.AnswerLater();
        channel.Release();
        Assert.Equal(["a:1"], here.Heard);
        Assert.Equal(["b:1"], await far.NextCallAsync());

        // While the node has not answered, the room's next changes wait behind the first batch.
        channel.Add(remote, Notice(remote, 2));
        channel.Release();
        channel.Add(remote, Notice(remote, 3));
        channel.Add(local, Notice(local, 2));
        channel.Release();
        channel.Add(remote, Notice(remote, 4));
        Assert.False(far.Calls.Reader.TryRead(out _));
        Assert.Equal(["a:1", "a:2"], here.Heard);

        firstAnswer.SetResult();
        Assert.Equal(["b:2", "b:3"], await far.NextCallAsync());
        channel.Release();
        Assert.Equal(["b:4"], await far.NextCallAsync());

        // A closed room stores nothing more: what it still says goes at once.
        channel.Close();
        channel.Add(local, Notice(local, 3));
        channel.Add(remote, Notice(remote, 5));
        Assert.Equal(["a:1", "a:2", "a:3"], here.Heard);
        Assert.Equal(["b:5"], await far.NextCallAsync());
    }

    [Fact]
    public async Task What_no_node_has_taken_is_kept_and_a_room_that_comes_back_sends_it_again_before_anything_new()
    {
        var far = new FakeNode("far");
        var before = new NoticeChannel("1", "room", "here", new FakeNode("here"), _ => true, NullLogger.Instance);
        before.Start(line: 7, numberedSoFar: 0);
        var remote = far.Member("b");
        far.AnswerLater();
        before.Add(remote, Notice(remote, 1));
        before.Release();
        await far.NextCallAsync();
        before.Add(remote, Notice(remote, 2));
        before.Release();
        before.Add(remote, Notice(remote, 3));

        var kept = before.Unacknowledged();
        Assert.Equal([(1L, "far"), (2L, "far"), (3L, "far")], kept.Select(k => (k.Notice.Number, k.NodeId)));

        // The room came back on another node: the line goes on past the stored count.
        var after = new NoticeChannel("1", "room", "elsewhere", new FakeNode("elsewhere"), _ => true, NullLogger.Instance);
        after.Start(before.Line, before.Added + NoticeChannel.Gap);
        after.Resend(kept);
        after.Add(remote, Notice(remote, 4));
        after.Release();
        Assert.Equal(["b:1", "b:2", "b:3", "b:4"], await far.NextCallAsync());
        Assert.Equal(7, far.Lines.Last());
        Assert.Equal(3 + NoticeChannel.Gap + 1, after.Added);
    }

    [Theory]
    [InlineData(true, new[] { "b:1", "b:1", "b:2" })]
    [InlineData(false, new[] { "b:1", "b:2" })]
    public async Task A_failed_batch_is_sent_again_while_its_node_is_up_and_dropped_once_it_is_gone(bool up, string[] calls)
    {
        var far = new FakeNode("far");
        var channel = new NoticeChannel("1", "room", "here", new FakeNode("here"), _ => up, NullLogger.Instance);
        var remote = far.Member("b");
        far.FailNext();

        channel.Add(remote, Notice(remote, 1));
        channel.Release();
        var seen = new List<string>();
        foreach (var _ in Enumerable.Range(0, calls.Length - 1))
        {
            seen.AddRange(await far.NextCallAsync());
        }

        channel.Add(remote, Notice(remote, 2));
        channel.Release();
        seen.AddRange(await far.NextCallAsync());
        Assert.Equal(calls, seen);
    }

    private static MemberNotice Notice(RemoteMember member, int number) => new(member.ConnectionId, RoomNotice.PlayerLeft(number));

    private sealed class FakeNode(string id) : INodeNotices
    {
        private readonly Queue<TaskCompletionSource> _answers = new();
        private bool _failNext;

        public List<string> Heard { get; } = [];

        public Channel<string[]> Calls { get; } = Channel.CreateUnbounded<string[]>();

        public List<long> Lines { get; } = [];

        public RemoteMember Member(string connectionId) => new(connectionId, "", this, id);

        public TaskCompletionSource AnswerLater()
        {
            var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_answers)
            {
                _answers.Enqueue(answer);
            }

            return answer;
        }

        public void FailNext() => _failNext = true;

        public async Task<string[]> NextCallAsync()
        {
            using var patience = new CancellationTokenSource(Patience);
            return await Calls.Reader.ReadAsync(patience.Token);
        }

        public Task Receive(long line, Immutable<MemberNotice[]> notices)
        {
            var names = notices.Value.Select(n => $"{n.ConnectionId}:{n.Notice!.Arguments[0]}").ToArray();
            lock (Lines)
            {
                Lines.Add(line);
            }

            Heard.AddRange(names);
            Calls.Writer.TryWrite(names);
            if (_failNext)
            {
                _failNext = false;
                return Task.FromException(new TimeoutException("no answer"));
            }

            lock (_answers)
            {
                return _answers.TryDequeue(out var answer) ? answer.Task : Task.CompletedTask;
            }
        }

        public Task RoomClosed(string version, string name) => Task.CompletedTask;
    }
}
