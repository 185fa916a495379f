/*
 * Turns the bits of a FLAC stream into integer samples, one frame for each call of Next, starting
 * from a stream that stands at its first frame. Next reads the header, has Subframe fill each
 * channel's array, checks the whole frame and only then lets Decorrelate rebuild left and right.
 * Fixed and Lpc write warm-up samples and, through Residual, prediction errors into the output,
 * then add the predictions in place. Every step draws from one shared bit reader, so the order of
 * reads is the format's order and cannot be changed. The next call overwrites the arrays, so a
 * caller must use them up first.
 */
namespace Beatweight.Formats.Flac;

/// <summary>
/// Decodes one FLAC frame at a time into a block of samples per channel: the frame header and its
/// CRC-8, the subframes (constant, verbatim, fixed and linear prediction, Rice-coded residuals with
/// escapes), the stereo decorrelations and the frame's CRC-16.
/// </summary>
internal sealed class FlacFrameDecoder
{
    private readonly FlacBitReader bits;
    private readonly FlacInfo info;
    /// <summary>
    /// 64-bit, since a side channel of 32-bit audio needs 33 bits and predictor sums need more
    /// still. Next may swap in longer arrays, so a reference taken from Samples can go stale after
    /// a call.
    /// </summary>
    private readonly long[][] channels;

    public FlacFrameDecoder(Stream stream, FlacInfo info, int maxBlockSize)
    {
        bits = new FlacBitReader(stream);
        this.info = info;
        channels = new long[info.Channels][];
        for (int c = 0; c < channels.Length; c++)
            channels[c] = new long[Math.Max(maxBlockSize, 16)];
    }

    /// <summary>The last frame's samples, one array a channel (the first <see cref="BlockSize"/> hold it).</summary>
    public long[][] Samples => channels;

    /// <summary>Samples of one channel in the last frame.</summary>
    public int BlockSize { get; private set; }

    /// <summary>Bits of one sample in the last frame.</summary>
    public int BitsPerSample { get; private set; }

    /// <summary>Decodes the next frame; false at the end of the stream.</summary>
    /// <exception cref="InvalidDataException">The frame is damaged, or not what the stream said it holds.</exception>
    public bool Next()
    {
        // Makes the frame's first byte offset 0 of the marked bytes, which both checksums below
        // count from. The place is byte-aligned here because the frame before ended with its
        // 16-bit checksum.
        bits.Mark();
        if (bits.AtEnd())
            return false;
        // Fourteen sync bits (thirteen ones and a zero) and a reserved zero bit, together 0x7FFC.
        if (bits.Bits(15) != 0x7FFC)
            throw new InvalidDataException("the FLAC audio is damaged: a frame does not start where the last one ended");
        bits.Bits(1); // fixed or variable block sizes: each frame says its own size either way
        int sizeCode = (int)bits.Bits(4);
        int rateCode = (int)bits.Bits(4);
        int assignment = (int)bits.Bits(4);
        int depthCode = (int)bits.Bits(3);
        if (bits.Bits(1) != 0 || sizeCode == 0 || rateCode == 15 || assignment > 10 || depthCode == 3)
            throw Damaged("a frame header holds a reserved value");
        SkipCodedNumber();
        // Codes 6 and 7 take the size from bytes that follow the coded number, so this must run
        // after it is skipped. Code 3 gives 576 << 1 = 1152, code 12 gives 256 << 4 = 4096.
        int size = sizeCode switch
        {
            1 => 192,
            <= 5 => 576 << (sizeCode - 2),
            6 => (int)bits.Bits(8) + 1,
            7 => (int)bits.Bits(16) + 1,
            _ => 256 << (sizeCode - 8),
        };
        // The rate itself is not used, but its extra bytes must be consumed or the checksum would
        // be read from the wrong place.
        if (rateCode == 12)
            bits.Bits(8);
        else if (rateCode is 13 or 14)
            bits.Bits(16);
        int depth = depthCode switch
        {
            0 => info.BitsPerSample,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            _ => 32,
        };
        int frameChannels = assignment < 8 ? assignment + 1 : 2;
        if (frameChannels != info.Channels)
            throw Damaged($"a frame holds {frameChannels} channels in a stream of {info.Channels}");
        // Taken before the checksum byte is read, as that byte is not part of what it covers.
        int headerEnd = bits.BytePosition;
        if (bits.Bits(8) != FlacCrc.Crc8(bits.Marked(0, headerEnd)))
            throw Damaged("a frame header fails its checksum");

        // All channels have arrays of one length, so the first stands for them all. The old
        // contents can be dropped because each subframe writes all of its samples.
        if (channels[0].Length < size)
        {
            for (int c = 0; c < channels.Length; c++)
                channels[c] = new long[size];
        }
        for (int c = 0; c < frameChannels; c++)
        {
            // The side channel carries one bit more than the others.
            bool side = (assignment == 8 && c == 1) || (assignment == 9 && c == 0) || (assignment == 10 && c == 1);
            // With 16-bit samples, 32767 - (-32768) = 65535 needs 17 bits with its sign.
            Subframe(channels[c].AsSpan(0, size), depth + (side ? 1 : 0));
        }
        bits.AlignToByte();
        int frameEnd = bits.BytePosition;
        ushort crc = (ushort)bits.Bits(16);
        // Past the stream's end the reader supplies zeros, so a cut file is told apart here,
        // before the checksum is compared.
        if (bits.Overran)
            throw Damaged("the file ends inside a frame");
        if (crc != FlacCrc.Crc16(bits.Marked(0, frameEnd)))
            throw Damaged("a frame fails its checksum");
        // The properties are set only once the frame has passed its checks; after an exception
        // they still describe the frame before, while the arrays may be partly overwritten.
        Decorrelate(assignment, size);
        BlockSize = size;
        BitsPerSample = depth;
        return true;
    }

    private static InvalidDataException Damaged(string what) => new("the FLAC audio is damaged: " + what);

    // The frame's (or first sample's) number, coded like UTF-8 in 1 to 7 bytes; the decoder reads the
    // frames in order and needs only to step over it.
    private void SkipCodedNumber()
    {
        int first = (int)bits.Bits(8);
        // Counts the bytes still to come from the first one's leading ones: 0x45 stands alone,
        // 0xC2 has one more. 0x80 to 0xBF can only continue a number, so they cannot start one.
        int more = first switch
        {
            < 0x80 => 0,
            < 0xC0 => -1,
            < 0xE0 => 1,
            < 0xF0 => 2,
            < 0xF8 => 3,
            < 0xFC => 4,
            < 0xFE => 5,
            0xFE => 6,
            _ => -1,
        };
        if (more < 0)
            throw Damaged("a frame's number is badly coded");
        for (int i = 0; i < more; i++)
        {
            if ((bits.Bits(8) & 0xC0) != 0x80)
                throw Damaged("a frame's number is badly coded");
        }
    }

    private void Subframe(Span<long> output, int depth)
    {
        if (bits.Bits(1) != 0)
            throw Damaged("a subframe header holds a reserved value");
        int type = (int)bits.Bits(6);
        int wasted = 0;
        // The count is stored as unary minus one: bits 001 give 2 zeros, so 3 unused bits, and a
        // 16-bit sample is then coded in 13.
        if (bits.Bits(1) != 0)
            wasted = (int)bits.Unary() + 1;
        depth -= wasted;
        if (depth <= 0)
            throw Damaged("a subframe claims more unused bits than its samples have");

        if (type == 0)
        {
            output.Fill(bits.SignedBits(depth));
        }
        else if (type == 1)
        {
            for (int i = 0; i < output.Length; i++)
                output[i] = bits.SignedBits(depth);
        }
        else if (type is >= 8 and <= 12)
        {
            // Types 8 to 12 are orders 0 to 4.
            Fixed(output, type - 8, depth);
        }
        else if (type >= 32)
        {
            // Types 32 to 63 are orders 1 to 32.
            Lpc(output, type - 31, depth);
        }
        else
        {
            throw Damaged("a subframe is of a reserved type");
        }

        // Shifted back only after prediction, which works on the shortened values, and before the
        // channels are combined.
        if (wasted > 0)
        {
            for (int i = 0; i < output.Length; i++)
                output[i] <<= wasted;
        }
    }

    private void Fixed(Span<long> output, int order, int depth)
    {
        if (order > output.Length)
            throw Damaged("a predictor is longer than its block");
        for (int i = 0; i < order; i++)
            output[i] = bits.SignedBits(depth);
        Residual(output, order);
        // Each sample builds on finished ones before it, so the loops must run forwards. For order
        // 2, samples 10 and 13 with residual 1 give 1 + 2 * 13 - 10 = 17.
        switch (order)
        {
            case 1:
                for (int i = 1; i < output.Length; i++)
                    output[i] += output[i - 1];
                break;
            case 2:
                for (int i = 2; i < output.Length; i++)
                    output[i] += (2 * output[i - 1]) - output[i - 2];
                break;
            case 3:
                for (int i = 3; i < output.Length; i++)
                    output[i] += (3 * (output[i - 1] - output[i - 2])) + output[i - 3];
                break;
            case 4:
                for (int i = 4; i < output.Length; i++)
                    output[i] += (4 * (output[i - 1] + output[i - 3])) - (6 * output[i - 2]) - output[i - 4];
                break;
            // Order 0 predicts nothing: the residuals already are the samples.
            default:
                break;
        }
    }

    private void Lpc(Span<long> output, int order, int depth)
    {
        if (order > output.Length)
            throw Damaged("a predictor is longer than its block");
        for (int i = 0; i < order; i++)
            output[i] = bits.SignedBits(depth);
        int precision = (int)bits.Bits(4) + 1;
        if (precision == 16)
            throw Damaged("a predictor's precision is a reserved value");
        int shift = (int)bits.SignedBits(5);
        if (shift < 0)
            throw Damaged("a predictor's shift is negative");
        Span<long> coefficients = stackalloc long[32];
        coefficients = coefficients[..order];
        for (int i = 0; i < order; i++)
            coefficients[i] = bits.SignedBits(precision);
        Residual(output, order);
        Predict(output, coefficients, shift);
    }

    // Adds the prediction from the samples before each one (coefficient 0 weighs the nearest).
    private static void Predict(Span<long> output, ReadOnlySpan<long> coefficients, int shift)
    {
        int order = coefficients.Length;
        // The same sum as the general loop below, written out for order 8; a change to one must be
        // made in the other.
        if (order == 8)
        {
            long c0 = coefficients[0], c1 = coefficients[1], c2 = coefficients[2], c3 = coefficients[3];
            long c4 = coefficients[4], c5 = coefficients[5], c6 = coefficients[6], c7 = coefficients[7];
            for (int i = 8; i < output.Length; i++)
            {
                long sum = (c0 * output[i - 1]) + (c1 * output[i - 2]) + (c2 * output[i - 3]) + (c3 * output[i - 4])
                    + (c4 * output[i - 5]) + (c5 * output[i - 6]) + (c6 * output[i - 7]) + (c7 * output[i - 8]);
                output[i] += sum >> shift;
            }
            return;
        }
        for (int i = order; i < output.Length; i++)
        {
            long sum = 0;
            ReadOnlySpan<long> history = output.Slice(i - order, order);
            // The history runs oldest first, so it is indexed backwards to pair coefficient 0 with
            // the nearest sample.
            for (int j = 0; j < order; j++)
                sum += coefficients[j] * history[order - 1 - j];
            // An arithmetic shift rounds down, so -5 >> 1 is -3 where division would give -2; the
            // samples come out exact only with this rounding.
            output[i] += sum >> shift;
        }
    }

    // Reads the residual of the samples past the predictor's warm-up into output[order..].
    private void Residual(Span<long> output, int order)
    {
        int method = (int)bits.Bits(2);
        if (method > 1)
            throw Damaged("a residual is coded in a reserved way");
        int parameterBits = method == 0 ? 4 : 5;
        // The all-ones parameter marks an escape: 15 for 4-bit parameters, 31 for 5-bit ones.
        int escape = (1 << parameterBits) - 1;
        int partitionOrder = (int)bits.Bits(4);
        int partitions = 1 << partitionOrder;
        int perPartition = output.Length >> partitionOrder;
        // The warm-up samples come out of the first partition, so it must hold at least that many.
        // A block of 4096 with partition order 3 has 8 partitions of 512; a predictor of order 8
        // leaves 504 in the first.
        if ((perPartition << partitionOrder) != output.Length || perPartition < order)
            throw Damaged("a residual's partitions do not fit its block");
        int at = order;
        for (int p = 0; p < partitions; p++)
        {
            int count = p == 0 ? perPartition - order : perPartition;
            Span<long> part = output.Slice(at, count);
            int parameter = (int)bits.Bits(parameterBits);
            if (parameter == escape)
            {
                // A partition that Rice codes would not shrink holds plain numbers of a given size.
                int size = (int)bits.Bits(5);
                // A size of 0 reads no bits and makes the whole partition zeros.
                for (int i = 0; i < part.Length; i++)
                    part[i] = bits.SignedBits(size);
            }
            else
            {
                bits.Rice(part, parameter);
            }
            at += count;
        }
    }

    private void Decorrelate(int assignment, int size)
    {
        // Below 8 the channels are coded independently. From 8 up, Next has already made sure
        // there are exactly two.
        if (assignment < 8)
            return;
        Span<long> a = channels[0].AsSpan(0, size);
        Span<long> b = channels[1].AsSpan(0, size);
        switch (assignment)
        {
            case 8: // left, side
                for (int i = 0; i < size; i++)
                    b[i] = a[i] - b[i];
                break;
            case 9: // side, right
                for (int i = 0; i < size; i++)
                    a[i] += b[i];
                break;
            default: // mid, side
                for (int i = 0; i < size; i++)
                {
                    long side = b[i];
                    // Mid was halved and lost its low bit, but left + right and left - right are
                    // both odd or both even, so side's low bit restores it. Left 5 and right 2 are
                    // stored as mid 3 and side 3: mid becomes 7, then (7 + 3) >> 1 = 5 and (7 - 3)
                    // >> 1 = 2.
                    long mid = (a[i] << 1) | (side & 1);
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }
                break;
        }
    }
}
