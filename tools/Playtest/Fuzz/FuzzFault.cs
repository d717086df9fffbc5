namespace Playtest.Fuzz;

/// <summary>A case the reader did not handle cleanly: an exception other than its refusal, a broken promise, too slow or too hungry.</summary>
internal sealed class FuzzFault : Exception
{
    public FuzzFault(string message) : base(message)
    {
    }
}
