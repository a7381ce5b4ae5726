/*
 * Measures a sound file from its container headers, giving duration, sample rate, channels and
 * frame count. Read loads the whole file and picks ReadWav or ReadOgg by extension, and both use
 * Tag to match markers at byte offsets. Either parser returns an Info with a positive rate and
 * channel count, or throws InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Mindpaw.Engine.Audio;

/// <summary>Reads the length of a .wav or .ogg (Vorbis) file from its headers, without decoding it.</summary>
internal static class AudioFileInfo
{
    internal readonly record struct Info(float Length, int SampleRate, int Channels, long Frames);

    /// <summary>The file's length and format; throws <see cref="InvalidDataException"/> for anything else.</summary>
    internal static Info Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" => ReadWav(bytes),
            ".ogg" => ReadOgg(bytes),
            var ext => throw new InvalidDataException($"{ext} is not a sound format the engine reads (.wav, .ogg)"),
        };
    }

    /// <summary>
    /// Answers false when the tag would run past the end, so the parsers can probe short files
    /// without an index error.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + tag.Length <= b.Length && Encoding.ASCII.GetString(b.Slice(at, tag.Length)) == tag;

    internal static Info ReadWav(byte[] b)
    {
        if (!Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        long dataSize = -1;
        // Chunks begin after the 12 bytes of RIFF, size and WAVE; each has a four-byte name and a
        // four-byte size before its body.
        int at = 12;
        while (at + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            if (Tag(b, at, "fmt ") && at + 24 <= b.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 10));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 22));
            }
            else if (Tag(b, at, "data"))
            {
                // A cut-off file can claim more data than it holds, so only the bytes present
                // count.
                dataSize = Math.Min(size, b.Length - at - 8);
                break;
            }
            // Bodies are padded to an even length: a 5-byte body in a chunk at 12 puts the next
            // chunk at 12 + 8 + 5 + 1 = 26. The sum is a long because size may exceed the int
            // range.
            long next = at + 8L + size + (size & 1);
            if (next > b.Length) break;
            at = (int)next;
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataSize < 0) throw new InvalidDataException("WAVE file without a usable fmt and data chunk");
        // 16-bit stereo takes 4 bytes a frame, so 176400 bytes are 44100 frames, one second at
        // 44100 Hz.
        long frames = dataSize / (channels * Math.Max(1, bits / 8));
        return new Info(frames / (float)rate, rate, channels, frames);
    }

    internal static Info ReadOgg(byte[] b)
    {
        // identification header: first page, packet type 1 "vorbis", then version, channels, rate
        if (!Tag(b, 0, "OggS") || b.Length < 28) throw new InvalidDataException("not an Ogg file");
        int segments = b[26];
        // The page header is 27 bytes plus one length byte per segment; the first packet follows.
        int packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !Tag(b, packet + 1, "vorbis")) throw new InvalidDataException("Ogg file without a Vorbis stream");
        int channels = b[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(packet + 12));
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis header with no channels or rate");
        // the last page's granule position is the stream's length in samples
        for (int at = b.Length - 14; at >= 0; at--)
        {
            if (b[at] != (byte)'O' || !Tag(b, at, "OggS")) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(at + 6));
            // A granule of -1 marks a page on which no packet ends, so the search moves on to an
            // earlier page.
            if (granule < 0) continue;
            return new Info(granule / (float)rate, rate, channels, granule);
        }
        throw new InvalidDataException("Ogg file without a final page");
    }
}
