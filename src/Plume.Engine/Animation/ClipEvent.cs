// One named event at a time of a clip, with the values its receiver gets (the record itself is the argument).
namespace Plume.Engine;

public sealed class ClipEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }
    /// <summary>The public method called on the node's components, for example "OnTriggerEvent".</summary>
    public string FunctionName { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }
    public object? ObjectParameter { get; set; }
}
