namespace Talon.Engine.Rendering;

/// <summary>The CRC-32 of PNG chunks (and zip and gzip): the reflected 0xEDB88320 polynomial, table-driven.</summary>
public static class Crc32
{
    private static readonly uint[] Table = Make();

    /// <summary>The CRC of <paramref name="data"/>.</summary>
    public static uint Of(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    /// <summary>Runs a CRC on over more data: start from 0xFFFFFFFF and finish with ^ 0xFFFFFFFF.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var x in data)
        {
            crc = Table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] Make()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
