namespace Kavrolo;

/// <summary>Our drivable cars, registered as templates by name.</summary>
public static class CarTemplates
{
    public const string SportsCar = "SportsCar";
    public const string Van = "Van";

    public static readonly string[] All = [SportsCar, Van];

    public static void Register()
    {
        Templates.Register(SportsCar, () => CarBuilder.Build(SportsCarDesign.Create()));
        Templates.Register(Van, () => CarBuilder.Build(VanDesign.Create()));
    }

    /// <summary>The car controller of a registered car template, or null (logged) when there is none of that name.</summary>
    public static VEX_CarController? Get(string name) => Templates.Get(name)?.GetComponent<VEX_CarController>();
}
