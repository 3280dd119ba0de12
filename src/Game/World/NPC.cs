namespace Undercroft.Game.World;

using System.Numerics;
using Undercroft.Engine;

/// <summary>A character the player can answer once: it replies and, by its kind, acts or gives an item.</summary>
public sealed class NPC : Component
{
    public enum typesOfNPC { pellam = 0, zibwen = 1 }

    public string ReplicToSay = "";
    public string Name = "";
    public Picture? headSprite;
    public bool hasInteracted;
    public string answerText = "";
    public string positiveAnswer = "";
    public string negativeAnswer = "";
    /// <summary>What a <c>zibwen</c> gives for a yes.</summary>
    public SceneObject? ItemToSpawn;
    public typesOfNPC npc;
    /// <summary>The player's answer, true for yes; written by the player before it calls <see cref="Action"/>.</summary>
    public bool answer;

    /// <summary>Where a <c>zibwen</c>'s gift lands, below the NPC.</summary>
    private const float GiftDrop = 10f;

    public void Action()
    {
        answerText = answer ? positiveAnswer : negativeAnswer;
        if (answer)
        {
            switch (npc)
            {
                case typesOfNPC.pellam:
                    GetComponent<AnimationController>()?.SetTrigger("Action");
                    break;
                case typesOfNPC.zibwen:
                    if (ItemToSpawn is not null)
                    {
                        var p = Position;
                        Instantiate(ItemToSpawn, new Vector3(p.X, p.Y - GiftDrop, 0f));
                    }
                    break;
            }
        }
        hasInteracted = true;
    }
}
