using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A note on the floor (its texts arrive with its own capability).</summary>
public sealed class Note : Component
{
    public string NoteText = "";
}

/// <summary>An NPC the player can talk to (its behaviour arrives with its own capability).</summary>
public sealed class NPC : Component
{
    public string Name = "";
    public Picture? headSprite;
    public string ReplicToSay = "";
    public bool hasInteracted;
    public string answerText = "";
    public bool answer;

    public void Action() { hasInteracted = true; }
}
