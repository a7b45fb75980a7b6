using Ironmere.Gameplay;
using VexaGameplay;

/// <summary>Every tunable number of the forge line, authored once and read by type.</summary>
public class ConfigParams : GenericConfig<ConfigParams>
{
    public GeneralData GeneralData = new();
    public ConveyorData ConveyorData = new();
    public IngotGeneralData IngotData = new();
    public List<Ingot> Ingots = new();
    public BlackSmithData BlackSmithData = new();
    public SoldierData SoldierData = new();
    public AddBlacksmithButtonData AddBlacksmithButtonData = new();
    public AddIngotButtonData AddIngotButtonData = new();
}
