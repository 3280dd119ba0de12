/*
 * Makes Host's URL handling replaceable; the default only records each URL.
 */
namespace Undercroft.Engine;

public interface IUrlOpener { void Open(string url); }
