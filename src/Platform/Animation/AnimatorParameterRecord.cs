namespace Brakmoor.Platform.Animation;

public sealed class AnimatorParameterRecord
{
    public string name = "";
    /// <summary>"Trigger", "Bool", "Int" or "Float".</summary>
    public string type = "Trigger";
    public float defaultValue;
}
