/*
 * Checks an atlas whose page bytes arrive through a task, both while it waits and once the task
 * ends. Each row of Reads gives a delegate that yields, shortens, omits or fails the page, with
 * the text the error log must then hold, or null for a good page. The test ends the task by hand
 * and inspects the pixels and the logged errors.
 */
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.Tests.Rendering;

// The log sink is process-wide, so these share the host collection.
public sealed class TextureAtlasTests
{
    /// <summary>
    /// A 2 by 2 page at 4 bytes a pixel needs 2 * 2 * 4 = 16 bytes. The rows hold delegates so that
    /// the IOException is thrown inside the test, not while the rows are being built.
    /// </summary>
    public static TheoryData<string, Func<byte[]?>, string?> Reads() => new()
    {
        { "a whole page", () => Enumerable.Repeat((byte)7, 2 * 2 * 4).ToArray(), null },
        { "no page", () => null, "could not be read" },
        { "a short page", () => new byte[3], "holds 3 bytes, not 16" },
        { "a failed read", () => throw new IOException("disk gone"), "disk gone" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_page_read_later_is_waited_for_and_a_bad_one_stays_transparent_and_is_said(string what, Func<byte[]?> read, string? said)
    {
        var log = new MemoryLogSink();
        Log.Sink = log;
        try
        {
            var reading = new TaskCompletionSource<byte[]?>();
            var atlas = TextureAtlas.Reading("page " + what, 2, 2, reading.Task);

            Assert.Contains(atlas, TextureAtlas.All);
            Assert.False(atlas.PixelsReady);
            try
            {
                reading.SetResult(read());
            }
            catch (IOException e)
            {
                // The thrown exception becomes a faulted task, so the atlas has to deal with it
                // itself.
                reading.SetException(e);
            }

            Assert.True(atlas.PixelsReady);
            Assert.Equal(16, atlas.Pixels.Length);
            Assert.Same(atlas.Pixels, atlas.Pixels);
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
            if (said is null)
            {
                Assert.All(atlas.Pixels, b => Assert.Equal(7, b));
                Assert.Empty(errors);
            }
            else
            {
                Assert.All(atlas.Pixels, b => Assert.Equal(0, b));
                var line = Assert.Single(errors);
                Assert.Contains($"atlas 'page {what}'", line, StringComparison.Ordinal);
                Assert.Contains(said, line, StringComparison.Ordinal);
            }
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }
    }
}
