namespace Quillo;

/// <summary>
/// Base of the shell's components: <see cref="Inst"/> finds the one live component of type T and caches it. It never
/// creates one, and a cached instance whose object was destroyed is looked up again.
/// </summary>
public abstract class GameInst<T> : Behaviour where T : GameInst<T>
{
    private static T? _inst;

    static GameInst() => Host.Resetting += () => _inst = null;

    public static T? Inst
    {
        get
        {
            if (!_inst) _inst = FindObjectOfType<T>();
            return _inst ? _inst : null;
        }
    }
}
