/// <summary>A saved record that takes over the state of a customisation or upgrade component.</summary>
public interface IVEX_LoadoutComponent
{
    void UpdateLoadout(Component component);
}
