using Engine.Core;
using Engine.Raylib.Audio;

namespace Engine.Raylib.Hosting;

/// <summary>
/// The sound device and the synthesised sounds and music come up on a worker while the window opens; the host polls
/// each frame and plugs them in once ready (the menu's first frames play no sound), keeps the music fed, and closes
/// the device at the end. Main thread only, apart from the worker's own start.
/// </summary>
internal sealed class AudioWorker
{
    private Task<RaylibAudio?>? _opening;
    private RaylibAudio? _audio;

    public AudioWorker(bool silent)
    {
        if (!silent) _opening = Task.Run(RaylibAudio.Open);
    }

    /// <summary>Once a frame: takes the device when the worker is done, and feeds the playing track.</summary>
    public void Poll()
    {
        if (_opening is { IsCompleted: true }) Take();
        _audio?.Update();
    }

    /// <summary>Waits for the worker if it still runs, unplugs the device and closes it.</summary>
    public void Close()
    {
        if (_opening != null) Take();
        Engine.Audio.Audio.Backend = null;
        _audio?.Close();
        _audio = null;
    }

    private void Take()
    {
        try
        {
            _audio = _opening!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"The audio device could not be opened: {e.Message}");
        }
        _opening = null;
        if (_audio == null) Log.Info(RaylibAudio.NoDevice);
        else Log.Info($"Music made on the audio worker in {_audio.MusicMilliseconds:0} ms.");
        Engine.Audio.Audio.Backend = _audio;
    }
}
