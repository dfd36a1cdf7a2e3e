/*
 * Encode builds a whole JPEG file in memory: the headers, then the image in 8×8 squares from left
 * to right and top to bottom, each square giving a Y, a Cb and a Cr block. EncodeBlock transforms,
 * quantises and reorders a block and sends its Huffman codes through BitWriter. WriteHeaders
 * stores the same scaled divisors and code tables that the blocks are encoded with, so the two
 * sides must change together or a reader decodes wrong values. The static tables are built once
 * and only read afterwards; what changes during an encoding is held in Encode's locals.
 */
namespace Platform.Rendering;

/// <summary>
/// Writes RGBA pixels (8 bits a channel, top row first; alpha dropped) as a baseline JPEG file: YCbCr without
/// subsampling, the usual quantisation tables scaled by a quality of 1 to 100, fixed Huffman tables.
/// </summary>
public static class JpegEncoder
{
    public const int DefaultQuality = 90;

    /// <summary>
    /// Divisors in row order, lowest frequencies at the top left, as used at quality 50; Scaled
    /// adapts them and WriteHeaders reorders them for the file.
    /// </summary>
    static readonly byte[] s_luminanceQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    static readonly byte[] s_chrominanceQuant = MakeChrominanceQuant();

    /// <summary>
    /// Entry i is the number of codes that are i + 1 bits long. The entries must add up to the
    /// number of symbols, here 12, because HuffmanCode takes the symbols in sequence.
    /// </summary>
    internal static readonly byte[] DcLuminanceCounts = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    internal static readonly byte[] DcChrominanceCounts = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    /// <summary>
    /// A DC symbol is only a bit size, with no zero run. Eleven bits are enough: a flat block of
    /// value v has a DC of 8v, so even with a divisor of 1 two neighbours differ by about 2040 at
    /// most, below 2048.
    /// </summary>
    internal static readonly byte[] DcSymbols = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    /// <summary>
    /// These add up to 162, the length of AcSymbols; the last entry alone gives 125 codes of 16
    /// bits.
    /// </summary>
    internal static readonly byte[] AcCounts = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7D];

    // Every (zero run, size) pair a coefficient can need, plus end-of-block (0x00) and sixteen zeros (0xF0), the
    // commonest first.
    internal static readonly byte[] AcSymbols =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xA1, 0x08, 0x23, 0x42, 0xB1, 0xC1, 0x15, 0x52, 0xD1, 0xF0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0A, 0x16, 0x17, 0x18, 0x19, 0x1A, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2A, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3A, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4A, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5A, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6A, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7A, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8A, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9A, 0xA2, 0xA3, 0xA4, 0xA5, 0xA6, 0xA7,
        0xA8, 0xA9, 0xAA, 0xB2, 0xB3, 0xB4, 0xB5, 0xB6, 0xB7, 0xB8, 0xB9, 0xBA, 0xC2, 0xC3, 0xC4, 0xC5,
        0xC6, 0xC7, 0xC8, 0xC9, 0xCA, 0xD2, 0xD3, 0xD4, 0xD5, 0xD6, 0xD7, 0xD8, 0xD9, 0xDA, 0xE1, 0xE2,
        0xE3, 0xE4, 0xE5, 0xE6, 0xE7, 0xE8, 0xE9, 0xEA, 0xF1, 0xF2, 0xF3, 0xF4, 0xF5, 0xF6, 0xF7, 0xF8,
        0xF9, 0xFA,
    ];

    static readonly int[] s_zigzag = MakeZigzag();
    static readonly float[] s_cosines = MakeCosines();
    /// <summary>
    /// Static fields are initialised in the order they are written, so the count and symbol arrays
    /// must stay above these three.
    /// </summary>
    static readonly HuffmanCode s_dcLuminance = new(DcLuminanceCounts, DcSymbols);
    static readonly HuffmanCode s_dcChrominance = new(DcChrominanceCounts, DcSymbols);
    /// <summary>
    /// Luminance and chrominance share this one AC code, which is why WriteHeaders stores the same
    /// table under both AC ids.
    /// </summary>
    static readonly HuffmanCode s_ac = new(AcCounts, AcSymbols);

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int quality = DefaultQuality)
    {
        // The frame header holds each side in two bytes, hence the limit of 65535.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be 1 to 65535 on each side.");
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), $"JPEG quality {quality} must be 1 to 100.");
        // A longer buffer is accepted and the bytes past the image are ignored.
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are too few for a {width}x{height} RGBA image.", nameof(rgba));

        var luminance = Scaled(s_luminanceQuant, quality);
        var chrominance = Scaled(s_chrominanceQuant, quality);
        var output = new MemoryStream();
        WriteHeaders(output, width, height, luminance, chrominance);

        var bits = new BitWriter(output);
        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
        Span<float> scratch = stackalloc float[64];
        // Each component keeps the quantised DC of its own previous block, starting from 0,
        // because only the difference is written and a reader adds it up the same way.
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < height; by += 8)
        for (int bx = 0; bx < width; bx += 8)
        {
            for (int row = 0; row < 8; row++)
            for (int col = 0; col < 8; col++)
            {
                // Past the edge the last row and column repeat, so the padding adds no false edge.
                int px = Math.Min(bx + col, width - 1);
                int py = Math.Min(by + row, height - 1);
                int at = (py * width + px) * 4;
                float r = rgba[at], g = rgba[at + 1], b = rgba[at + 2];
                int i = row * 8 + col;
                // Y runs from 0 to 255 and is shifted to centre on zero; Cb and Cr are centred
                // already, so they get no offset.
                y[i] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                cb[i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                cr[i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
            }
            dcY = EncodeBlock(bits, y, scratch, luminance, dcY, s_dcLuminance);
            dcCb = EncodeBlock(bits, cb, scratch, chrominance, dcCb, s_dcChrominance);
            dcCr = EncodeBlock(bits, cr, scratch, chrominance, dcCr, s_dcChrominance);
        }
        // The last partial byte must go out before the end marker. The marker is written straight
        // to the output, since BitWriter would put a 0x00 after its 0xFF.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    /// <summary>
    /// Encodes one block and returns its quantised DC, which the caller passes back as previousDc
    /// for the same component's next block. The samples in block are overwritten by the transform.
    /// </summary>
    static int EncodeBlock(BitWriter bits, Span<float> block, Span<float> scratch, byte[] quant, int previousDc, HuffmanCode dcCode)
    {
        ForwardDct(block, scratch);
        Span<int> coefficients = stackalloc int[64];
        for (int k = 0; k < 64; k++)
        {
            // Coefficients are stored in zigzag order while block and quant are in row order, so
            // both are read through the same natural index.
            int natural = s_zigzag[k];
            coefficients[k] = (int)MathF.Round(block[natural] / quant[natural]);
        }
        int dc = coefficients[0];
        WriteValue(bits, dcCode, 0, dc - previousDc);
        int zeros = 0;
        for (int k = 1; k < 64; k++)
        {
            int value = coefficients[k];
            if (value == 0) { zeros++; continue; }
            // A symbol has four bits for the run, so longer runs are split: 20 zeros before a 5
            // become 0xF0, then run 4 with size 3, symbol 0x43. Splitting only when a non-zero
            // value follows keeps trailing zeros out of the data.
            while (zeros >= 16)
            {
                s_ac.Write(bits, 0xF0);
                zeros -= 16;
            }
            WriteValue(bits, s_ac, zeros, value);
            zeros = 0;
        }
        // One end-of-block code stands for all trailing zeros; a block whose last coefficient is
        // non-zero is already full and gets none.
        if (zeros > 0) s_ac.Write(bits, 0x00);
        return dc;
    }

    // A value goes as its size class (with the zero run before it, for AC), then its low bits; negatives as one less.
    static void WriteValue(BitWriter bits, HuffmanCode code, int run, int value)
    {
        // For example, 5 has size 3 and sends 101, while -3 has size 2 and sends the low two bits
        // of -4, 00. A leading 0 bit thus marks a negative value, and a value of 0 sends no extra
        // bits.
        int magnitude = Math.Abs(value);
        int size = 0;
        while (magnitude >> size != 0) size++;
        code.Write(bits, (run << 4) | size);
        if (size > 0) bits.Write(value < 0 ? value - 1 : value, size);
    }

    // The 8×8 cosine transform, rows then columns.
    static void ForwardDct(Span<float> block, Span<float> scratch)
    {
        // The row pass writes to scratch because every output needs all eight inputs of its row;
        // the column pass can then write its results back into block.
        for (int row = 0; row < 8; row++)
        for (int u = 0; u < 8; u++)
        {
            float sum = 0f;
            for (int x = 0; x < 8; x++) sum += block[row * 8 + x] * s_cosines[u * 8 + x];
            scratch[row * 8 + u] = sum;
        }
        for (int col = 0; col < 8; col++)
        for (int v = 0; v < 8; v++)
        {
            float sum = 0f;
            for (int y = 0; y < 8; y++) sum += scratch[y * 8 + col] * s_cosines[v * 8 + y];
            block[v * 8 + col] = sum;
        }
    }

    // Each factor carries half of the 1/4 and its C(u), so the two passes give the whole scale.
    static float[] MakeCosines()
    {
        var table = new float[64];
        for (int u = 0; u < 8; u++)
        for (int x = 0; x < 8; x++)
            table[u * 8 + x] = (u == 0 ? 1f / MathF.Sqrt(2f) : 1f) * 0.5f * MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return table;
    }

    /// <summary>
    /// Entry k is the row-order index of the k-th coefficient in zigzag order: 0, 1, 8, 16, 9, 2
    /// and so on. Row and column add up to the diagonal's number, and low and high keep both within
    /// 0 to 7.
    /// </summary>
    static int[] MakeZigzag()
    {
        var order = new int[64];
        int k = 0;
        for (int diagonal = 0; diagonal < 15; diagonal++)
        {
            int low = Math.Max(0, diagonal - 7), high = Math.Min(7, diagonal);
            for (int i = low; i <= high; i++)
            {
                // Odd diagonals run down-left, even ones up-right.
                int row = diagonal % 2 == 0 ? diagonal - i : i;
                order[k++] = row * 8 + (diagonal - row);
            }
        }
        return order;
    }

    static byte[] MakeChrominanceQuant()
    {
        var table = new byte[64];
        Array.Fill(table, (byte)99);
        byte[] corner = [17, 18, 24, 47, 18, 21, 26, 66, 24, 26, 56, 99, 47, 66, 99, 99];
        // Only the top-left 4×4 corner differs from 99; i = 5 lands in row 1, column 1, index 9.
        for (int i = 0; i < 16; i++) table[i / 4 * 8 + i % 4] = corner[i];
        return table;
    }

    static byte[] Scaled(byte[] table, int quality)
    {
        // Quality 50 gives a scale of 100 and leaves the table as it is. At 90 the scale is 20, so
        // 16 becomes (320 + 50) / 100 = 3. At 100 the scale is 0, and the clamp to 1 prevents a
        // division by zero; the upper clamp keeps each divisor in one byte.
        int scale = quality < 50 ? 5000 / quality : 200 - 2 * quality;
        var scaled = new byte[64];
        for (int i = 0; i < 64; i++) scaled[i] = (byte)Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return scaled;
    }

    static void WriteHeaders(Stream output, int width, int height, byte[] luminance, byte[] chrominance)
    {
        output.Write([0xFF, 0xD8]);
        // JFIF: version 1.1, no density, no thumbnail.
        Segment(output, 0xE0, [(byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        var quant = new byte[2 * 65];
        for (int t = 0; t < 2; t++)
        {
            var table = t == 0 ? luminance : chrominance;
            // Each table is an id byte followed by 64 divisors in zigzag order; id 0 is for Y, id
            // 1 for Cb and Cr.
            quant[t * 65] = (byte)t;
            for (int k = 0; k < 64; k++) quant[t * 65 + 1 + k] = table[s_zigzag[k]];
        }
        Segment(output, 0xDB, quant);
        // The frame: 8 bits a sample, height before width, then three components, each with its
        // id, 1×1 sampling (0x11) and quantisation table.
        Segment(output, 0xC0,
        [
            8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1,
        ]);
        var huffman = new MemoryStream();
        // The high digit of the first argument is the class, 0 for DC and 1 for AC; the low digit
        // is the id that the scan header refers to.
        HuffmanTable(huffman, 0x00, DcLuminanceCounts, DcSymbols);
        HuffmanTable(huffman, 0x10, AcCounts, AcSymbols);
        HuffmanTable(huffman, 0x01, DcChrominanceCounts, DcSymbols);
        HuffmanTable(huffman, 0x11, AcCounts, AcSymbols);
        Segment(output, 0xC4, huffman.ToArray());
        // The scan: component 1 uses DC and AC tables 0, components 2 and 3 use tables 1, and
        // coefficients 0 to 63 go in one pass.
        Segment(output, 0xDA, [3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    static void HuffmanTable(Stream output, byte classAndId, byte[] counts, byte[] symbols)
    {
        output.WriteByte(classAndId);
        output.Write(counts);
        output.Write(symbols);
    }

    static void Segment(Stream output, byte marker, ReadOnlySpan<byte> body)
    {
        // The stored length counts its own two bytes but not the marker's, so the 130 bytes of
        // divisors are stored as 132.
        int length = body.Length + 2;
        output.Write([0xFF, marker, (byte)(length >> 8), (byte)length]);
        output.Write(body);
    }

    /// <summary>A canonical Huffman code built from the count of codes of each length.</summary>
    sealed class HuffmanCode
    {
        readonly int[] _codes = new int[256];
        readonly int[] _lengths = new int[256];

        public HuffmanCode(byte[] counts, byte[] symbols)
        {
            // Codes of one length count upwards, and moving to the next length appends a 0 bit.
            // With DcLuminanceCounts, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol
            // 6 gets 1110.
            int code = 0, next = 0;
            for (int length = 1; length <= 16; length++)
            {
                for (int i = 0; i < counts[length - 1]; i++)
                {
                    _codes[symbols[next]] = code++;
                    _lengths[symbols[next++]] = length;
                }
                code <<= 1;
            }
        }

        public void Write(BitWriter bits, int symbol)
        {
            // A length of 0 marks a symbol without a code; writing nothing for it would leave the
            // data unreadable from there on.
            if (_lengths[symbol] == 0) throw new InvalidOperationException($"The Huffman table has no code for symbol 0x{symbol:X2}.");
            bits.Write(_codes[symbol], _lengths[symbol]);
        }
    }

    /// <summary>Packs bits most significant first; a 0xFF byte in the data is followed by 0x00.</summary>
    sealed class BitWriter(Stream output)
    {
        /// <summary>
        /// Holds the bits not yet written, fewer than eight between calls, with _count saying how
        /// many.
        /// </summary>
        int _buffer;
        int _count;

        public void Write(int value, int length)
        {
            // Only the low length bits are taken, so WriteValue can pass a negative number as it
            // is.
            for (int i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        // The last byte is filled with ones, as the format asks.
        public void Flush()
        {
            while (_count != 0) Write(1, 1);
        }

        void Emit()
        {
            output.WriteByte((byte)_buffer);
            // Without the extra zero a reader would take a 0xFF in the data for the start of a
            // marker.
            if (_buffer == 0xFF) output.WriteByte(0);
            _buffer = 0;
            _count = 0;
        }
    }
}
