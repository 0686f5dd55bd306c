using System.Buffers.Binary;
using System.IO.Compression;
using Tiptoe.Engine.Audio;

namespace Tiptoe.Bench;

/// <summary>
/// Draws a WAV file (as --export-clips writes them) as a spectrogram PNG: time to the right,
/// frequency up to half the sample rate upwards (linear, so a mirrored partial shows as a line
/// running against the harmonics), power in decibels as brightness (black −110 dB or the floor given, white 0 dB).
/// </summary>
/// <remarks>Arguments: the WAV file, the PNG to write, and optionally the first and last second to draw, the highest frequency (Hz) and the floor (dB).</remarks>
internal static class SonogramBench
{
    private const int Window = 2048;
    private const double DefaultFloorDecibels = -110;

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("spectrogram: give the WAV file and the PNG to write, and optionally the first and last second and the highest frequency");
            return 2;
        }

        var (samples, rate) = ReadWav(args[0]);
        var from = args.Length > 2 ? (int)(double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) * rate) : 0;
        var to = args.Length > 3 ? (int)(double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) * rate) : samples.Length;
        to = Math.Min(to, samples.Length);
        var floor = args.Length > 5 ? double.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture) : DefaultFloorDecibels;
        var top = args.Length > 4 ? double.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : rate / 2.0;
        var hop = Math.Max(64, (to - from) / 1600);
        var columns = Math.Max(1, (to - from - Window) / hop);
        var rows = (int)Math.Clamp(top / rate * Window, 16, Window / 2);
        // A narrow band is drawn taller, each frequency row repeated, so that it can be read.
        var stretch = Math.Max(1, 512 / rows);
        var height = rows * stretch;
        var pixels = new byte[columns * height * 3];
        var frame = new float[Window];
        var full = Window * Window / 8.0; // the power of a full-scale sine under the window, near enough
        for (var c = 0; c < columns; c++)
        {
            Array.Copy(samples, from + (c * hop), frame, 0, Window);
            var power = SoundAnalysis.PowerSpectrum(frame);
            for (var r = 0; r < rows; r++)
            {
                var db = 10 * Math.Log10((power[r] / full) + 1e-30);
                var level = Math.Clamp((db - floor) / -floor, 0, 1);
                var (red, green, blue) = Colour(level);
                for (var k = 0; k < stretch; k++)
                {
                    var at = ((((height - 1 - (r * stretch) - k) * columns) + c) * 3);
                    pixels[at] = red;
                    pixels[at + 1] = green;
                    pixels[at + 2] = blue;
                }
            }
        }

        WritePng(args[1], columns, height, pixels);
        Console.WriteLine($"{args[1]}: {columns}x{height}, {(to - from) / (double)rate:0.0} s from {from / (double)rate:0.0} s, {hop} samples a column, 0 to {rows * rate / (double)Window:0} Hz");
        return 0;
    }

    /// <summary>Black through purple, red and yellow to white.</summary>
    private static (byte R, byte G, byte B) Colour(double level)
    {
        var r = Math.Clamp(level * 3, 0, 1);
        var g = Math.Clamp((level * 3) - 1, 0, 1);
        var b = Math.Clamp(level < 0.33 ? level * 1.5 : (level * 3) - 2, 0, 1);
        return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }

    /// <summary>The samples of a 16-bit PCM WAV file, its channels averaged, and its sample rate.</summary>
    private static (float[] Samples, int Rate) ReadWav(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var at = 12;
        while (at + 8 <= bytes.Length && !bytes.AsSpan(at, 4).SequenceEqual("data"u8))
        {
            at += 8 + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
        }

        var length = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4)), bytes.Length - at - 8);
        var frames = length / 2 / channels;
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[i] += BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 8 + (((i * channels) + c) * 2))) / AudioClip.PcmScale / channels;
            }
        }

        return (samples, rate);
    }

    private static void WritePng(string file, int width, int height, byte[] rgb)
    {
        using var png = File.Create(file);
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgb, y * width * 3, width * 3);
            }
        }

        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        png.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
