namespace Tabrel;

/// <summary>Runs commands and keeps them first in, first out; <see cref="Undo"/> takes back the oldest one still held.</summary>
public class CommandProcessor
{
    private readonly Queue<ICommand> commands;

    /// <summary>maxCount is the initial room, not a limit.</summary>
    public CommandProcessor(int maxCount)
    {
        if (maxCount < 0) throw new ArgumentOutOfRangeException(nameof(maxCount), maxCount, "CommandProcessor: maxCount cannot be negative.");
        commands = new Queue<ICommand>(maxCount);
    }

    public int Count => commands.Count;

    public void Process(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        commands.Enqueue(command);
        command.Execute();
    }

    public void Undo()
    {
        if (commands.Count == 0) return;
        commands.Dequeue().Undo();
    }
}
