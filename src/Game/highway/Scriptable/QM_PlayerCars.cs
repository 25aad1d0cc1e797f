/// <summary>
/// The cars the player can own, stored in the built-in resources as "QM_PlayerCars". The index of an entry is the car
/// index used everywhere: the stored selection, ownership and the showroom order.
/// </summary>
public class QM_PlayerCars : ScriptableObject
{
    public const string ResourceName = "QM_PlayerCars";

    public static QM_PlayerCars? instance;

    static QM_PlayerCars() => Host.Resetting += () => instance = null;

    /// <summary>The asset, cached after its first load; null (with one logged error) when the resources lack it.</summary>
    public static QM_PlayerCars? Instance
    {
        get
        {
            if (instance == null) instance = Resources.Load<QM_PlayerCars>(ResourceName);
            return instance;
        }
    }

    [Serializable]
    public class Cars
    {
        /// <summary>Name shown in the showroom.</summary>
        public string vehicleName = "";

        /// <summary>The car template; its object name forms the key that marks it owned.</summary>
        public GameObject? playerCar;

        /// <summary>Owned from the start.</summary>
        public bool unlocked;

        /// <summary>Price in money; 0 or less also means owned from the start.</summary>
        public int price = 25000;
    }

    /// <summary>Scratch entry used while authoring the list.</summary>
    public Cars? lastAdd;

    public Cars[] cars = [];
}
