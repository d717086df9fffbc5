using Tabrel;

namespace Game.Tests.Support;

/// <summary>A screen that writes its openings, closings and subscriptions to <see cref="Trace"/>.</summary>
public class TestScreen : UIScreen
{
    public int Subscribes;

    public bool IsOpen => screen != null && screen.ActiveSelf;

    public override void Open()
    {
        Trace.Add($"open {Type}");
        base.Open();
    }

    public override void Close()
    {
        Trace.Add($"close {Type}");
        base.Close();
    }

    public override void Subscribe()
    {
        Subscribes++;
        Trace.Add($"subscribe {Type}");
    }
}
