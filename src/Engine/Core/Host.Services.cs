namespace Undercroft.Engine;

public sealed partial class Host
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>How much larger screen widgets are drawn (the player's interface size), 1 = as laid out.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>
    /// One object of a type that lives as long as this host (the game's settings, say): made on
    /// first use, the same one for every scene after. Per host, so games running side by side never share it.
    /// </summary>
    public T Service<T>(Func<Host, T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>The host's object of a type, or null when none was made yet.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var o) ? (T)o : null;
}
