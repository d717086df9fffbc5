namespace Playtest.Fuzz;

/// <summary>One kind of file the fuzzer damages and the game's own reader of it.</summary>
internal interface IFuzzTarget
{
    /// <summary>"levels", "prefs" or "replays".</summary>
    string Kind { get; }

    /// <summary>Makes the sound files to start from (reads the shipped ones, or has the game write them).</summary>
    void Prepare();

    /// <summary>The damaged input of one case, made from random alone (the same random gives the same bytes).</summary>
    byte[] Mutate(System.Random random);

    /// <summary>
    /// Feeds input to the game's reader as the game would. Returns whether it was accepted; a refusal must be the
    /// reader's one clean way of saying no. Anything else it throws, or a broken promise it finds, is a fault.
    /// </summary>
    FuzzVerdict Feed(byte[] input);
}
