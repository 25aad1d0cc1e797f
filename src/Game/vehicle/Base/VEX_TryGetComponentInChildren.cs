/// <summary>Finds a part on the car's direct children only, so that nested parts (a wheel under an axle) never fill a car slot.</summary>
public static class VEX_TryGetComponentInChildren
{
    /// <summary>The T of the first direct child (in child order, inactive ones included) that has one; null when none has.</summary>
    public static T? Get<T>(Transform parent) where T : class
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var found = parent.GetChild(i).GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
