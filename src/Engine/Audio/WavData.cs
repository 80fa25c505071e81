using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// The sound of a WAV file: PCM samples (8, 16 or 32 bits, or 32-bit float), one or two channels.
/// The game checks every clip itself before a sound device sees it, so a bad file is a log line.
/// </summary>
public sealed class WavData
{
    WavData(int channels, int sampleRate, int bitsPerSample, bool isFloat, int frames)
    {
        Channels = channels;
        SampleRate = sampleRate;
        BitsPerSample = bitsPerSample;
        IsFloat = isFloat;
        Frames = frames;
    }

    public int Channels { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int SampleRate { get; }

    public int BitsPerSample { get; }

    public bool IsFloat { get; }

    /// <summary>Sample frames (one sample of every channel).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => SampleRate > 0 ? (double)Frames / SampleRate : 0;

    /// <summary>Reads the header and checks the sample data; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static WavData Parse(ReadOnlySpan<byte> file) => Parse(file, file.Length);

    /// <summary>Reads the header from the start of a file of <paramref name="fileLength"/> bytes (the samples need not be in <paramref name="file"/>).</summary>
    public static WavData Parse(ReadOnlySpan<byte> file, long fileLength)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw new InvalidDataException("it is not a RIFF WAVE file");
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            if (size > fileLength - body) throw new InvalidDataException($"the '{Encoding.ASCII.GetString(file.Slice(pos, 4))}' chunk runs past the end of the file");
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                if (format == 0xFFFE && size >= 26 && body + 26 <= file.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the format chunk");
                bool isFloat = format == 3;
                if (format != 1 && !isFloat) throw new InvalidDataException($"the sample format {format} is not PCM");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (1 or 2 are played)");
                if (rate is < 8000 or > 192000) throw new InvalidDataException($"the sample rate {rate} Hz is out of range");
                if (isFloat ? bits != 32 : bits is not (8 or 16 or 32)) throw new InvalidDataException($"{bits}-bit samples are not played");
                int frameBytes = channels * bits / 8;
                if (size % frameBytes != 0) throw new InvalidDataException("the sample data ends inside a sample");
                if (size == 0) throw new InvalidDataException("it holds no samples");
                return new WavData(channels, rate, bits, isFloat, (int)(size / frameBytes));
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "it has no data chunk" : "it has no format chunk");
    }

    static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
