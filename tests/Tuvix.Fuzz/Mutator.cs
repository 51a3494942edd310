/*
 * Produces a changed copy of a fuzz input. Mutate picks how many edits to stack, Apply makes one
 * edit per round on a shared list, and the random choices here come from Next, so a result follows
 * from the seed, the earlier draws and what the other callback returns. Adding or reordering draws
 * therefore changes what a given seed yields. The token list must not be empty, because Next
 * cannot take a bound of zero.
 */
namespace Tuvix.Fuzz;

/// <summary>AFL-style havoc: a stack of small byte edits, token inserts and splices with other inputs.</summary>
internal sealed class Mutator(ulong seed, IReadOnlyList<byte[]> tokens, int maxLength)
{
    /// <summary>
    /// Used as four raw bytes in one edit and as decimal text in another, so the list serves binary
    /// and text inputs alike.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 2, 7, 8, 16, 32, 64, 100, 127, 128, 255, 256, 1000, 1024, 4096, 32767, 32768, 65535, 65536, int.MaxValue, int.MinValue, 1 << 30];

    /// <summary>
    /// Xorshift can never leave a zero state, so the low bit is forced on; seeds 4 and 5 therefore
    /// give the same sequence.
    /// </summary>
    private ulong _state = seed | 1;

    public int Next(int bound)
    {
        // xorshift64*, kept here so the instrumented engine random source does not add edges.
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        // The shift leaves 31 bits, so the cast cannot turn negative and the result lies in 0 to
        // bound - 1. A bound of 0 throws DivideByZeroException.
        return (int)(((_state * 0x2545F4914F6CDD1DUL) >> 33) % (ulong)bound);
    }

    public byte[] Mutate(byte[] input, Func<byte[]> other)
    {
        var data = new List<byte>(input);
        // Gives 1, 2, 4, 8 or 16 edits.
        int rounds = 1 << Next(5);
        for (int r = 0; r < rounds; r++)
            Apply(data, other);
        // Trimmed only after the last round, so the list may outgrow the limit in between.
        if (data.Count > maxLength)
            data.RemoveRange(maxLength, data.Count - maxLength);
        return [.. data];
    }

    private void Apply(List<byte> data, Func<byte[]> other)
    {
        // An earlier round may have removed every byte; Next(0) below would then throw.
        if (data.Count == 0)
        {
            data.AddRange(tokens[Next(tokens.Count)]);
            return;
        }
        int at = Next(data.Count);
        switch (Next(12))
        {
            case 0:
                data[at] ^= (byte)(1 << Next(8));
                break;
            case 1:
                data[at] = (byte)Next(256);
                break;
            case 2:
                // Adds -17 to 17 and wraps within the byte: 250 + 10 gives 4.
                data[at] = (byte)(data[at] + Next(35) - 17);
                break;
            case 3:
                {
                    var value = BitConverter.GetBytes(Interesting[Next(Interesting.Length)]);
                    for (int i = 0; i < 4 && at + i < data.Count; i++)
                        data[at + i] = value[i];
                    break;
                }
            case 4:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + Next(Next(2) == 0 ? 8 : 256)));
                break;
            case 5:
                {
                    int length = Math.Min(data.Count - at, 1 + Next(Next(2) == 0 ? 8 : 256));
                    // Count + 1 lets the copied run land after the last byte too.
                    data.InsertRange(Next(data.Count + 1), data.GetRange(at, length));
                    break;
                }
            case 6:
            case 7:
                data.InsertRange(at, tokens[Next(tokens.Count)]);
                break;
            case 8:
                {
                    var token = tokens[Next(tokens.Count)];
                    for (int i = 0; i < token.Length && at + i < data.Count; i++)
                        data[at + i] = token[i];
                    break;
                }
            case 9:
                {
                    // A decimal number in text replaced by an interesting one.
                    int start = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                    // The search starts at the chosen position, so landing inside a number
                    // replaces only its remaining digits: 1234 hit at the 3 and given 1000 becomes
                    // 121000.
                    if (start < 0)
                        break;
                    int end = start;
                    while (end < data.Count && data[end] is >= (byte)'0' and <= (byte)'9')
                        end++;
                    var text = System.Text.Encoding.ASCII.GetBytes(Interesting[Next(Interesting.Length)].ToString(System.Globalization.CultureInfo.InvariantCulture));
                    data.RemoveRange(start, end - start);
                    data.InsertRange(start, text);
                    break;
                }
            case 10:
                {
                    // Splice: our head, the other's tail.
                    var o = other();
                    if (o.Length == 0)
                        break;
                    int from = Next(o.Length);
                    data.RemoveRange(at, data.Count - at);
                    data.AddRange(o.AsSpan(from).ToArray());
                    break;
                }
            default:
                {
                    var o = other();
                    if (o.Length == 0)
                        break;
                    int from = Next(o.Length);
                    int length = Math.Min(o.Length - from, 1 + Next(128));
                    data.InsertRange(at, o.AsSpan(from, length).ToArray());
                    break;
                }
        }
    }
}
