// Named values a content author configures on a script-driven component; each becomes a field of its script table.
using Plume.Engine;

namespace Plume.Host;

[Serializable]
public class Injection
{
    public string name = "";
    public Node? value;
}

[Serializable]
public class FloatObject
{
    public string name = "";
    public float value;
}

[Serializable]
public class StringObject
{
    public string name = "";
    public string value = "";
}

[Serializable]
public class ArrayStringObject
{
    public string name = "";
    public string[] value = Array.Empty<string>();
}

[Serializable]
public class FloatStringObject
{
    public string name = "";
    public float[] value = Array.Empty<float>();
}
