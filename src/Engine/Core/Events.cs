namespace Undercroft.Engine;

/// <summary>
/// Delivers physics events to a component from outside the engine, for scripted situations in
/// tests and tools; in play the physics world calls these itself.
/// </summary>
public static class Events
{
    public static void TriggerEnter(Component c, Collider other) => c.OnTriggerEnter(other);
    public static void TriggerStay(Component c, Collider other) => c.OnTriggerStay(other);
    public static void TriggerExit(Component c, Collider other) => c.OnTriggerExit(other);
    public static void Contact(Component c, Contact contact) => c.OnContact(contact);
}
