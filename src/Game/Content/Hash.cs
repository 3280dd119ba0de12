namespace Undercroft.Game.Content;

/// <summary>A tiny deterministic hash so generated tiles look the same on every launch.</summary>
internal static class Hash
{
    public static uint Of(int a, int b, int c = 0)
    {
        unchecked
        {
            uint h = (uint)a * 374761393u + (uint)b * 668265263u + (uint)c * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    public static float Unit(int a, int b, int c = 0) => (Of(a, b, c) & 0xffffff) / (float)0x1000000;
}
