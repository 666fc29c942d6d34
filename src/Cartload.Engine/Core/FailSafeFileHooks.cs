using System.Text;
using Serilog.Sinks.File;

namespace Cartload.Engine.Core;

/// <summary>
/// Keeps a full or read-only disk under a Serilog file from reaching the game: a write, flush or close
/// of the file that fails is dropped, and the first reason is kept in <see cref="Failure"/>. Without it
/// the file's last flush throws out of the process's final clean-up.
/// </summary>
public sealed class FailSafeFileHooks : FileLifecycleHooks
{
    private string? _failure;

    /// <summary>Why the file could not be written, from the first failure; null while every write reached it.</summary>
    public string? Failure => Volatile.Read(ref _failure);

    /// <summary>Keeps <paramref name="e"/>'s reason unless an earlier one is kept.</summary>
    public void Fail(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Interlocked.CompareExchange(ref _failure, e.Message, null);
    }

    public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding) => new FailSafeStream(underlyingStream, this);

    /// <summary>Opens <paramref name="path"/> for appending and closes it again, keeping the reason when it cannot be.</summary>
    public void Probe(string path)
    {
        try
        {
            using var file = File.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private sealed class FailSafeStream(Stream inner, FailSafeFileHooks hooks) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Guard(() => inner.Write(buffer, offset, count));

        public override void Flush() => Guard(inner.Flush);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => Guard(() => inner.SetLength(value));

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Guard(inner.Dispose);
            }

            base.Dispose(disposing);
        }

        private void Guard(Action io)
        {
            try
            {
                io();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                hooks.Fail(e);
            }
        }
    }
}
