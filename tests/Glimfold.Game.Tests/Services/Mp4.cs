using System.Text;

namespace Glimfold.Game.Tests.Services;

/// <summary>Bytes that pass the download's container check: an "ftyp" box, then a payload.</summary>
internal static class Mp4
{
    private static readonly byte[] Ftyp = [0, 0, 0, 16, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m', 0, 0, 2, 0];

    public static byte[] Of(string payload) => [.. Ftyp, .. Encoding.ASCII.GetBytes(payload)];
}
