using System.Text;

using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Drills;

/// <summary>
/// Seeded damage for the fuzz runs of every reader of outside input (the tests, the benchmark tool's fuzz mode):
/// from good samples it makes bytes or text that are a little or very wrong — flipped bits, bytes set to edge
/// values, cuts, repeats, splices of two samples, numbers swapped for huge, negative or non-numbers, quotes and
/// brackets dropped, control characters and half surrogates put in. The same seed gives the same inputs.
/// </summary>
public sealed class InputMutator(int seed)
{
    private readonly Random _random = new(seed);

    public Random Random => _random;

    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];

    private static readonly string[] EdgeTokens =
    [
        "0", "-1", "1e309", "-1e309", "NaN", "Infinity", "2147483648", "-2147483649", "99999999999999999999",
        "1.5", "\"\"", "null", "true", "[]", "{}", "\"x\"", "-0", "0x10", "\u0000", "\uD800", "\u202E", "\n", "\"\\u0000\"",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "\"" + new string('a', 5000) + "\"",
    ];

    /// <summary>One damaged copy of <paramref name="sample"/> (1 to 8 damages; sometimes spliced with <paramref name="other"/>).</summary>
    public byte[] Mutate(ReadOnlySpan<byte> sample, ReadOnlySpan<byte> other = default)
    {
        var bytes = new List<byte>(sample.ToArray());
        var damages = 1 + _random.Next(8);
        for (var d = 0; d < damages; d++)
        {
            if (bytes.Count == 0) { bytes.Add((byte)_random.Next(256)); continue; }
            var at = _random.Next(bytes.Count);
            switch (_random.Next(9))
            {
                case 0: bytes[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: bytes[at] = EdgeBytes[_random.Next(EdgeBytes.Length)]; break;
                case 2: bytes[at] = (byte)_random.Next(256); break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break; // cut
                case 4: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(64))); break;
                case 5:
                {
                    var len = Math.Min(bytes.Count - at, 1 + _random.Next(64));
                    bytes.InsertRange(_random.Next(bytes.Count), bytes.GetRange(at, len));
                    break;
                }
                case 6:
                    // A 16- or 32-bit field set to an edge value, as table offsets and counts are.
                    for (var k = 0; k < (_random.Next(2) == 0 ? 2 : 4) && at + k < bytes.Count; k++)
                        bytes[at + k] = _random.Next(3) switch { 0 => 0xFF, 1 => 0x00, _ => 0x7F };
                    break;
                case 7:
                    if (!other.IsEmpty)
                    {
                        var from = _random.Next(other.Length);
                        var len = Math.Min(other.Length - from, 1 + _random.Next(256));
                        bytes.InsertRange(at, other.Slice(from, len).ToArray());
                    }
                    break;
                default: bytes.Insert(at, (byte)_random.Next(256)); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>One damaged copy of a text sample: byte damage half the time, else damage by token.</summary>
    public string MutateText(string sample, string? other = null)
    {
        if (_random.Next(2) == 0)
            return Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(sample), other is null ? default : Encoding.UTF8.GetBytes(other)));
        var b = new StringBuilder(sample);
        var damages = 1 + _random.Next(6);
        for (var d = 0; d < damages; d++)
        {
            if (b.Length == 0) { b.Append(EdgeTokens[_random.Next(EdgeTokens.Length)]); continue; }
            var at = _random.Next(b.Length);
            switch (_random.Next(6))
            {
                case 0:
                {
                    // A number replaced by an edge token.
                    var start = at;
                    while (start < b.Length && !(char.IsDigit(b[start]) || b[start] == '-')) start++;
                    var end = start;
                    while (end < b.Length && (char.IsDigit(b[end]) || b[end] is '.' or '-' or 'e' or 'E')) end++;
                    if (start < b.Length) b.Remove(start, end - start).Insert(start, EdgeTokens[_random.Next(EdgeTokens.Length)]);
                    break;
                }
                case 1:
                {
                    // A quote, bracket, comma or colon dropped.
                    for (var k = at; k < b.Length; k++)
                        if (b[k] is '"' or '{' or '}' or '[' or ']' or ',' or ':') { b.Remove(k, 1); break; }
                    break;
                }
                case 2: b.Insert(at, EdgeTokens[_random.Next(EdgeTokens.Length)]); break;
                case 3: b.Insert(at, (char)_random.Next(0, 0x20)); break;
                case 4: b.Remove(at, Math.Min(b.Length - at, 1 + _random.Next(40))); break;
                default:
                    if (other is { Length: > 0 })
                    {
                        var from = _random.Next(other.Length);
                        b.Insert(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + _random.Next(200))));
                    }
                    else b.Insert(at, b.ToString(at, Math.Min(b.Length - at, 40)));
                    break;
            }
        }
        return b.ToString();
    }

    /// <summary>Bytes with no sample behind them (a short or long run of noise).</summary>
    public byte[] Noise(int maxLength = 512)
    {
        var bytes = new byte[_random.Next(maxLength + 1)];
        _random.NextBytes(bytes);
        return bytes;
    }
}
