// Where the mixer's stream goes: a sound device or nowhere. The engine mixes and keeps time; an output only
// carries the blocks away, so what scripts observe is the same with every output.
namespace Plume.Engine;

public interface IAudioOutput : IDisposable
{
    /// <summary>What the output is, for the log ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>Takes frames of interleaved stereo at the mixer's rate, in the order they were mixed.</summary>
    void Write(float[] block, int frames);
}
