/*
 * Reflection and value checks that keep game concepts out of the platform layer and components out
 * of the content namespace. The two host tests share HostAndServices, which derives the types to
 * inspect from Host's public properties, so a service newly exposed there is covered without
 * editing the tests. One compares member names with GameWords, the other compares live string
 * values with GameValues. The value scan has to run before GameSetup.Install, which puts game
 * values into the same host.
 */
namespace Undercroft.Game.Tests;

using System.Collections;
using System.Reflection;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>Where things live: behaviour beside its subsystem, game words out of the platform layer.</summary>
public sealed class LayeringRuleTests
{
    [Fact]
    public void Content_builds_templates_and_scenes_and_defines_no_component()
    {
        // The dot in the prefix test lets in child namespaces but not a sibling whose name merely
        // starts the same way. Full names are collected so that a failure lists the offenders.
        var components = typeof(GameScenes).Assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && (ns == typeof(GameScenes).Namespace || ns.StartsWith(typeof(GameScenes).Namespace + ".", StringComparison.Ordinal)))
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(components);
    }

    /// <summary>Words that only mean something in this game.</summary>
    private static readonly string[] GameWords = { "control", "autoplay", "mobile", "android", "rewarded", "interstitial", "dungeon", "boss", "weapon", "stage" };

    /// <summary>Values the game owns: they must come from the game, never be the platform's defaults.</summary>
    private static readonly string[] GameValues = RewardedAds.Placements.Concat(TextContent.Languages).Append("pc").Append("mobile").ToArray();

    /// <summary>
    /// Only property types that are classes from Host's own assembly count, one level deep: a
    /// service reached through another service is not followed. Distinct drops a type exposed by
    /// two properties.
    /// </summary>
    private static IEnumerable<Type> HostAndServices() =>
        new[] { typeof(HostOptions), typeof(Host) }.Concat(typeof(Host).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => p.PropertyType).Where(t => t.Assembly == typeof(Host).Assembly && t.IsClass && t != typeof(Scene)))
            .Distinct();

    [Fact]
    public void The_host_options_and_services_of_the_platform_hold_no_game_words()
    {
        var offending = new List<string>();
        // Matching is by substring and ignores case, so a property named StageIndex would be
        // caught by "stage". Methods are not checked.
        foreach (var type in HostAndServices())
            foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Where(m => m is PropertyInfo or FieldInfo))
                if (GameWords.Any(w => m.Name.Contains(w, StringComparison.OrdinalIgnoreCase))) offending.Add($"{type.Name}.{m.Name}");
        Assert.Empty(offending);
    }

    [Fact]
    public void A_fresh_host_carries_no_game_values_until_the_game_hands_them_over()
    {
        var host = new Host();
        var instances = new List<object> { new HostOptions(), host };
        foreach (var p in typeof(Host).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (HostAndServices().Contains(p.PropertyType) && p.GetValue(host) is { } service) instances.Add(service);

        var offending = new List<string>();
        // Indexers are skipped because GetValue without index arguments would throw on them.
        foreach (var o in instances)
            foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
            {
                // A string is itself an IEnumerable of characters, so its case comes first. Null
                // and other types give an empty array.
                var strings = p.GetValue(o) switch
                {
                    string s => new[] { s },
                    IEnumerable e and not string => e.OfType<string>().ToArray(),
                    _ => Array.Empty<string>(),
                };
                // Here the whole value must match, ignoring case: "PC" is reported, a longer text
                // containing it is not.
                foreach (var s in strings)
                    if (GameValues.Contains(s, StringComparer.OrdinalIgnoreCase)) offending.Add($"{o.GetType().Name}.{p.Name} = {s}");
            }
        Assert.Empty(offending);

        // Once installed, the game's own values are there.
        GameSetup.Install(host, new GameOptions { Controls = Player.ControlType.Mobile, Autoplay = true });
        Assert.Equal(RewardedAds.Placements, host.Ads.Placements);
        Assert.Equal(TextContent.Ukrainian, host.Texts.Language);
        Assert.Equal((Player.ControlType.Mobile, true), (GameOptions.Of(host).Controls, GameOptions.Of(host).Autoplay));
    }
}
