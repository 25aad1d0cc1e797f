/// <summary>A car part that its car controller initialises when the car is assembled.</summary>
public interface IVEX_Component
{
    void Initialize(VEX_CarController carController);
}
