namespace Engine.Tests.Support;

/// <summary>Shared record of lifecycle calls, in the order they happened.</summary>
public static class CallLog
{
    public static readonly List<string> Calls = new();

    public static void Add(string s) => Calls.Add(s);
}
