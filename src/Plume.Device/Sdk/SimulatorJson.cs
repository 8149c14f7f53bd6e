// The JSON the simulated SDKs answer with, written by serialisers the compiler generates (the native player has no
// reflection-made ones): flat objects of strings, numbers and flags.
using System.Text.Json.Serialization;

namespace Plume.Device;

[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
internal sealed partial class SimulatorJson : JsonSerializerContext;
