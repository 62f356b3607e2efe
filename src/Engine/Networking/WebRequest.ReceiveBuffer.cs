using System.Buffers;

namespace Glowlane.Engine;

public sealed partial class WebRequest
{
    /// <summary>
    /// The bytes received so far. What is held follows what arrived (at most twice it), never a claimed length: bytes
    /// go into pooled segments, each as large as everything before it (16 KiB first, 4 MiB at most), so growing never
    /// copies. Once half of a declared length has arrived, the body array of exactly that length is made and the rest
    /// is read straight into it, while the segments are copied into its start on another thread, so a big body costs
    /// no copy after its last byte. A body without a declared length is copied out of the segments at the end.
    /// </summary>
    sealed class ReceiveBuffer(long? declared) : IAsyncDisposable
    {
        const int firstSegmentBytes = 16 * 1024;
        const int largestSegmentBytes = 4 * 1024 * 1024;
        // Smaller copies are done at once: handing them to another thread would cost more than it saves.
        const int copyAsideBytes = 1024 * 1024;

        readonly List<byte[]> segments = new();
        int used; // bytes in the last segment
        byte[]? body;
        Task? copying;

        /// <summary>Bytes received.</summary>
        public long length { get; private set; }

        /// <summary>Room for at most <paramref name="most"/> (positive) more bytes; report what was written with <see cref="Advance"/>.</summary>
        public Memory<byte> Room(long most)
        {
            if (body == null && declared is long whole && whole <= Array.MaxLength && (whole <= firstSegmentBytes || length * 2 >= whole))
                StartBody((int)whole);
            if (body != null) return body.AsMemory((int)length, (int)Math.Min(body.Length - length, most));

            if (segments.Count == 0 || used == segments[^1].Length)
            {
                int size = (int)Math.Clamp(length, firstSegmentBytes, largestSegmentBytes);
                segments.Add(ArrayPool<byte>.Shared.Rent(size));
                used = 0;
            }
            byte[] last = segments[^1];
            return last.AsMemory(used, (int)Math.Min(last.Length - used, most));
        }

        public void Advance(int count)
        {
            length += count;
            if (body == null) used += count;
        }

        /// <summary>The bytes received, as one array of exactly <see cref="length"/>.</summary>
        public async ValueTask<byte[]> ToArrayAsync()
        {
            if (body == null)
            {
                // Every byte is overwritten: zeroing the array first would only cost time.
                byte[] array = GC.AllocateUninitializedArray<byte>(checked((int)length));
                CopySegmentsInto(array);
                return array;
            }
            if (copying != null) await copying.ConfigureAwait(false);
            return length == body.Length ? body : body.AsSpan(0, (int)length).ToArray();
        }

        void StartBody(int whole)
        {
            byte[] array = GC.AllocateUninitializedArray<byte>(whole);
            if (length < copyAsideBytes) CopySegmentsInto(array);
            else copying = Task.Run(() => CopySegmentsInto(array));
            body = array;
        }

        void CopySegmentsInto(byte[] array)
        {
            int at = 0;
            for (int i = 0; i < segments.Count; i++)
            {
                int n = i == segments.Count - 1 ? used : segments[i].Length;
                segments[i].AsSpan(0, n).CopyTo(array.AsSpan(at));
                at += n;
            }
        }

        public async ValueTask DisposeAsync()
        {
            // The segments may still be read by the copy.
            if (copying != null) await copying.ConfigureAwait(false);
            foreach (byte[] segment in segments) ArrayPool<byte>.Shared.Return(segment);
            segments.Clear();
        }
    }
}
