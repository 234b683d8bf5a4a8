namespace Brakmoor.Platform.Animation;

/// <summary>An authored clip event: the method of that name on the animated object, at a time.</summary>
public sealed class ClipEventRecord
{
    public float time;
    public string function = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}
