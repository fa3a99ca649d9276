using System.Buffers.Binary;

namespace Talon.Engine.Audio;

/// <summary>
/// Writes the finished mix to a 16-bit stereo WAV file as it is made (so a run's sound can be checked and heard
/// without a sound card). The header's lengths are filled in when the recording is disposed; a recording cut off
/// earlier still plays up to its last block.
/// </summary>
public sealed class WavRecorder : IMixTap, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _stream;
    private readonly byte[] _block = new byte[8192];
    private int _rate;
    private long _dataBytes;
    private bool _disposed;

    /// <summary>Starts a recording into a new file at <paramref name="path"/> (replacing one there).</summary>
    public WavRecorder(string path)
    {
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _stream.Write(new byte[HeaderBytes]);
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => _dataBytes / 4;

    /// <summary>The rate of the recording (that of the first block), or 0 before it.</summary>
    public int Rate => _rate;

    /// <inheritdoc />
    public void Write(ReadOnlySpan<float> stereo, int rate)
    {
        if (_disposed)
        {
            return;
        }

        if (_rate == 0)
        {
            _rate = rate;
        }

        var at = 0;
        for (var i = 0; i < stereo.Length; i++)
        {
            if (at == _block.Length)
            {
                _stream.Write(_block, 0, at);
                at = 0;
            }

            var s = (short)Math.Clamp((int)MathF.Round(stereo[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_block.AsSpan(at, 2), s);
            at += 2;
        }

        _stream.Write(_block, 0, at);
        _dataBytes += stereo.Length * 2L;
    }

    /// <summary>Fills in the header and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var header = new byte[HeaderBytes];
        var rate = _rate == 0 ? AudioClip.DefaultSampleRate : _rate;
        var data = (int)Math.Min(_dataBytes, int.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), data);
        _stream.Position = 0;
        _stream.Write(header);
        _stream.Dispose();
    }
}
