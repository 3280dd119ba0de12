/*
 * Callbacks for an ad's progress; errors carry a message but no placement.
 */
namespace Undercroft.Engine;

public interface IAdListener
{
    void OnAdReady(string placement);
    void OnAdError(string message);
    void OnAdStarted(string placement);
    void OnAdFinished(string placement, ShowResult result);
}
