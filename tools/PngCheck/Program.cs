/*
 * Walks a PNG's chunks by hand, inflates the pixel data and undoes the row filters, so that whole
 * pixels can be compared as packed integers. Main parses the arguments, passes the file's bytes to
 * CountColors and turns the result into an exit code. CountColors runs Unfilter on the rows from
 * top to bottom, since a row may be stored as differences from the one above it. Input the decoder
 * rejects is reported as InvalidDataException, which Main prints and answers with exit code 2.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PngCheck;

/// <summary>
/// Decodes an 8-bit PNG and counts its distinct colours. Exit 0 when the picture has at least
/// --min-colors of them (default 2: not one flat colour), 1 when it has fewer, 2 when it cannot be read.
/// </summary>
public static class Program
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static int Main(string[] args)
    {
        string? path = null;
        int minColors = 2;
        for (int i = 0; i < args.Length; i++)
        {
            // A missing, non-numeric or below-1 count fails this test and, because the option
            // starts with "--", ends in the usage error instead of being taken as the path. The
            // extra i++ steps over the value just read.
            if (args[i] == "--min-colors" && i + 1 < args.Length && int.TryParse(args[i + 1], out var m) && m >= 1) { minColors = m; i++; }
            else if (path is null && !args[i].StartsWith("--", StringComparison.Ordinal)) path = args[i];
            else { Console.Error.WriteLine($"usage: PngCheck FILE.png [--min-colors N] (bad argument '{args[i]}')"); return 2; }
        }
        if (path is null) { Console.Error.WriteLine("usage: PngCheck FILE.png [--min-colors N]"); return 2; }
        try
        {
            var (w, h, colors) = CountColors(File.ReadAllBytes(path));
            Console.WriteLine($"{path}: {w}x{h}, {colors} distinct colours");
            if (colors < minColors)
            {
                Console.Error.WriteLine($"{path}: only {colors} distinct colour(s), expected at least {minColors}");
                return 1;
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return 2;
        }
    }

    public static (int width, int height, int colors) CountColors(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks start right after the 8 signature bytes.
        int pos = 8;
        bool sawEnd = false;
        while (pos + 8 <= png.Length && !sawEnd)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for
            // the CRC. Adding len as a long keeps a huge length from wrapping round and passing
            // the check.
            if (len < 0 || pos + 12 + (long)len > png.Length) throw new InvalidDataException("truncated chunk");
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            // Chunk types without a case are skipped by the step at the end of the loop.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not supported");
                    if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not supported");
                    // With 8 bits per sample the channel count is also the number of bytes per
                    // pixel, which the stride and the filters rely on. Palette images (type 3) are
                    // rejected.
                    channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType} is not supported") };
                    break;
                // One zlib stream may be split over several IDAT chunks, so their data is joined
                // before anything is inflated.
                case "IDAT": idat.Write(data); break;
                case "IEND": sawEnd = true; break;
            }
            pos += 12 + len;
        }
        // The zeros set at the start survive when no IHDR was met, so this catches a missing
        // header as well as bad dimensions.
        if (width <= 0 || height <= 0 || channels == 0) throw new InvalidDataException("no image header");
        if (!sawEnd) throw new InvalidDataException("no end chunk (truncated file)");

        int stride = width * channels;
        // A filter byte precedes the pixels of each row: a 2x2 RGBA picture has a stride of 8 and
        // inflates to (8 + 1) * 2 = 18 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; 0 means the stream has ended.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so the row just restored becomes the reference for the next.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colors = new HashSet<uint>();
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            Array.Copy(raw, row + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                uint c = 0;
                // Up to four channels fit one uint: bytes 1, 2, 3, 4 become 0x01020304. Alpha is
                // part of the key, so equal RGB values with different alpha count as two colours.
                for (int k = 0; k < channels; k++) c = (c << 8) | cur[i + k];
                colors.Add(c);
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, colors.Count);
    }

    /// <summary>
    /// Restores a row in place, from left to right, so that cur[i - bpp] already holds its final
    /// value when it is read. Neighbours left of the first pixel count as 0. The byte casts wrap
    /// modulo 256 as the format requires: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
