namespace Brakmoor.Battle;

/// <summary>One look of an opponent object: a body-part rig recipe painted in its own colours.</summary>
public sealed class EnemySkin
{
    public const string HumanoidRecipe = "humanoid";

    /// <summary>The rig recipes the character painter knows.</summary>
    public static readonly string[] KnownRecipes = [HumanoidRecipe];

    public string id = "";
    public string recipe = HumanoidRecipe;
    public EnemySkinColors colors = new();
}
