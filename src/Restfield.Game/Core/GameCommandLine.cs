using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The executable's flags: the host's own plus the game's (--map, --ads), read into the game's options.</summary>
public static class GameCommandLine
{
    static ValueFlag[] Flags(GameOptions game, IReadOnlyList<ValueFlag> host = null) => (host ?? Array.Empty<ValueFlag>()).Concat(new[]
    {
        new ValueFlag("--map", "--map 1|2            map to play (default 1)", v =>
        {
            // Players number the maps from 1; the game from 0.
            if (v is "1" or "2") { game.Map = v[0] - '1'; return null; }
            return $"--map must be 1 or 2, not '{v}'";
        }),
        new ValueFlag("--ads", "--ads grant|refuse   how the stand-in ad service answers rewarded ads (default grant)", v =>
        {
            if (v is "grant" or "refuse") { game.AdsGrant = v == "grant"; return null; }
            return $"--ads must be grant or refuse, not '{v}'";
        }),
    }).ToArray();

    public static string Usage { get; } = CommandLine.UsageWith(Flags(new GameOptions()));

    /// <summary>The usage text with the window's own flags listed first.</summary>
    public static string UsageWith(IReadOnlyList<ValueFlag> host) => CommandLine.UsageWith(Flags(new GameOptions(), host));

    /// <summary>False with a one-line <paramref name="error"/> when the arguments are not acceptable.
    /// The game's options take the data folder and developer mode from the host's.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions host, out GameOptions game, out string error)
        => TryParse(args, null, out host, out game, out error);

    /// <summary>As above, with flags of the window itself (<paramref name="hostFlags"/>) accepted too.</summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyList<ValueFlag> hostFlags, out CommandLineOptions host, out GameOptions game, out string error)
    {
        var g = new GameOptions();
        if (!CommandLine.TryParse(args, Flags(g, hostFlags), out host, out error)) { game = null; return false; }
        g.DataDir = host.DataDir;
        g.Dev = host.Dev;
        game = g;
        return true;
    }
}
