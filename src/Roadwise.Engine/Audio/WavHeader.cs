using System.Buffers.Binary;

namespace Roadwise.Engine.Audio;

/// <summary>Reads the format and length of a RIFF/WAVE file from its chunk headers.</summary>
public static class WavHeader
{
    /// <summary>
    /// Reads the sample rate, channel count, bits per sample and length in seconds of a PCM WAV
    /// stream. Returns false with a reason for anything that is not a readable WAV file.
    /// </summary>
    public static bool TryRead(Stream stream, out WavInfo info, out string error)
    {
        info = default;
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        bool haveFmt = false;
        while (ReadExactly(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt)) { error = "format chunk is too short"; return false; }
                Skip(stream, size - 16 + (size & 1));
                haveFmt = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFmt) { error = "data comes before the format chunk"; return false; }
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                int rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                int frameBytes = channels * ((bits + 7) / 8);
                if (channels <= 0 || rate <= 0 || frameBytes <= 0) { error = "format chunk has zero channels, rate or sample size"; return false; }
                // Some writers leave the size at its maximum when streaming; take what is really there.
                long available = stream.CanSeek ? stream.Length - stream.Position : size;
                long bytes = Math.Min(size, available);
                info = new WavInfo(rate, channels, bits, (float)((double)(bytes / frameBytes) / rate));
                error = "";
                return true;
            }
            else Skip(stream, size + (size & 1));
        }
        error = haveFmt ? "no data chunk" : "no format chunk";
        return false;
    }

    private static bool ReadExactly(Stream s, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = s.Read(buffer[read..]);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    private static void Skip(Stream s, long bytes)
    {
        if (s.CanSeek) { s.Seek(bytes, SeekOrigin.Current); return; }
        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            int n = s.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0) return;
            bytes -= n;
        }
    }
}

/// <summary>The format and length of a WAV file.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, float LengthSeconds);
