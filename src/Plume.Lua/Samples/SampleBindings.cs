// The registration table of the samples area: what scripts see of the sample classes.
namespace Plume.Lua.Samples;

[LuaClass(typeof(SampleCounter), "Sum", "Created", "Value", "Name", "Mode", "Field", "Add", "Describe", "Scale", "TryParse",
    "Swap", "Join", "Reverse", "TakeByte", "TakeShort", "TakeLong", "TakeFloat", "TakeNullable", "Move", "Darker", "Area",
    "Widen", "Range", "Total", "Words", "Count", "Fill", "NewList", "Self", "Nothing", "Fail", "Percent", "Increment=Add",
    Constructible = true, ReadOnly = new[] { "Name" })]
[LuaClass(typeof(SampleCounter.Step), "Size", "Apply", Constructible = true)]
[LuaClass(typeof(SampleSquare), "Side", Constructible = true)]
[LuaClass(typeof(SamplePoint), "X", "Y", "Length", Constructible = true)]
[LuaClass(typeof(WordList), "Count")]
[LuaClass(typeof(SampleShape), "Kind", "Area", "Label")]
[LuaClass(typeof(SampleEvents), "AddListener", "RemoveListener", "ListenerCount", "Fire", "Apply", "Format", "Same",
    "OnText", "OnProxy", "Where", "Filter", "Tint", Constructible = true)]
[LuaClass(typeof(SampleThing), "Destroy", "Destroyed", "Keep", "Name", "Spot", Constructible = true)]
[LuaClass(typeof(SampleTools), "Upper", "Utf8Length", "Depth", "Version", Name = "Tools", Namespace = "Samples")]
[LuaEnum(typeof(SampleMode))]
[LuaCallback(typeof(SampleHandler), "SampleHandler")]
[LuaCallback(typeof(SampleEvents.Proxy), "Proxy", Outer = typeof(SampleEvents))]
public static partial class SampleBindings;
