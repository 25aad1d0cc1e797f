namespace Quillo;

/// <summary>Base of plain classes that need one instance for the whole process, made on first use.</summary>
public abstract class DataInst<T> where T : class, new()
{
    private static T? _inst;

    public static T Inst => _inst ??= new T();
}
