/*
 * Drives an AnalyticsQueue through append, batch, removal and reopening, and checks that lines
 * leave from the front while the rest keep their order. Both tests append the packed lines and
 * lengths built by Lines, write the oldest ones into a body with WriteBatch, and pass the position
 * it gives out to RemoveThrough. The first test compares the queue's file with a list kept beside
 * it; the second opens the queue with a null path.
 */
using System.Buffers;
using System.Text;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Tests.Storage;

namespace Relay.Tests.Publisher;

public sealed class AnalyticsQueueTests
{
    private readonly Log _log = new();

    [Fact]
    public void Lines_appended_while_the_buffer_makes_room_reach_the_file_whole_and_in_order()
    {
        // Batches of long lines, with deliveries from the front in between, fill the queue's buffer several
        // times over: it moves its lines down and grows, and every append must still write the lines it got.
        using var temp = new TempFolder();
        var path = temp.File(TessalyOptions.QueueFileName);
        var expected = new List<int>();
        var next = 0;
        using (var queue = AnalyticsQueue.Open(path, 100_000, _log))
        {
            var body = new ArrayBufferWriter<byte>();
            for (var batch = 0; batch < 60; batch++)
            {
                // Counts run 1 to 7 and start again, so the 60 batches append 234 lines; pads grow
                // from 900 to 3083 characters.
                var count = 1 + (batch % 7);
                var (lines, lengths) = Lines(next, count, pad: 900 + (batch * 37));
                queue.Append(lines, lengths);
                for (var i = 0; i < count; i++)
                {
                    expected.Add(next++);
                }

                if (batch % 3 == 2)
                {
                    // The writer is reused, so without this each batch would land behind the one
                    // before.
                    body.ResetWrittenCount();
                    var sent = queue.WriteBatch(4, body, out var through);
                    queue.RemoveThrough(through);
                    // Drops as many as WriteBatch reported, not a fixed 4, so the list stays in
                    // step with the queue.
                    expected.RemoveRange(0, sent);
                }
            }

            Assert.Equal(expected.Count, queue.Count);
        }

        var ids = new List<int>();
        // The queue is disposed by now, so this reads what it left on disk.
        foreach (var line in File.ReadAllLines(path))
        {
            var id = AnalyticsEventJson.IdOf(Encoding.UTF8.GetBytes(line));
            Assert.NotNull(id);
            ids.Add(int.Parse(id!, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, ids);
        using var reopened = AnalyticsQueue.Open(path, 100_000, _log);
        Assert.Equal(expected.Count, reopened.Count);
        Assert.Empty(_log.Snapshot());
    }

    [Fact]
    public void A_batch_body_holds_the_oldest_lines_and_removing_it_spares_what_came_after()
    {
        using var queue = AnalyticsQueue.Open(null, 100, _log);
        var (lines, lengths) = Lines(0, 3, pad: 1);
        queue.Append(lines, lengths);

        var body = new ArrayBufferWriter<byte>();
        Assert.Equal(2, queue.WriteBatch(2, body, out var through));
        var text = Encoding.UTF8.GetString(body.WrittenSpan);
        Assert.Equal("{\"events\":[" + Line(0, 1) + "," + Line(1, 1) + "]}", text);

        // A later batch arrives before the delivery is confirmed: only the delivered two leave.
        (lines, lengths) = Lines(3, 1, pad: 1);
        queue.Append(lines, lengths);
        queue.RemoveThrough(through);
        var left = new List<QueuedEvent>();
        queue.PeekBatch(10, left);
        Assert.Equal(["2", "3"], left.Select(e => e.Id));
        Assert.True(queue.TryPeek(through, out var oldest));
        Assert.Equal("2", oldest.Id);
        Assert.False(queue.TryPeek(through - 1, out _));
    }

    private static string Line(int id, int pad) => "{\"id\":\"" + id + "\",\"pad\":\"" + new string('x', pad) + "\"}";

    /// <summary>
    /// Packs the lines back to back with no separator, so only the lengths mark where each ends:
    /// Lines(0, 3, 1) gives 60 bytes and the lengths 20, 20, 20.
    /// </summary>
    private static (byte[] Lines, List<int> Lengths) Lines(int first, int count, int pad)
    {
        var bytes = new List<byte>();
        var lengths = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var line = Encoding.UTF8.GetBytes(Line(first + i, pad));
            bytes.AddRange(line);
            lengths.Add(line.Length);
        }

        return (bytes.ToArray(), lengths);
    }
}
