using System.Collections;

namespace Undercroft.Engine;

public sealed class Routine
{
    internal Component Owner = null!;
    internal IEnumerator Body = null!;
    internal double Remaining; // double: a long wait summed from float frame times must not drift
    internal Func<bool>? Until;
    internal Routine? Inner;
    internal bool Deferred;
    internal int SetFrame = -1;
    public string? Name { get; internal set; }
    public bool Stopped { get; internal set; }
    public bool Finished { get; internal set; }
    public bool Running => !Stopped && !Finished;
}
