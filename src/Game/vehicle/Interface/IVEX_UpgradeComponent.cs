/// <summary>A customisation or upgrade manager that the car controller initialises after the parts.</summary>
public interface IVEX_UpgradeComponent
{
    void Initialize(VEX_CarController carController);
}
