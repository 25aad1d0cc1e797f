namespace Kavrolo;

/// <summary>The traffic-car templates, one per kind and paint, registered by name, and the mix a busy road gets.</summary>
public static class TrafficTemplates
{
    /// <summary>How often each kind turns up on the road, relative to the others: mostly cars, now and then a lorry or a bus.</summary>
    private static readonly (string kind, int weight)[] Mix =
    [
        (TrafficBodies.Hatchback, 4), (TrafficBodies.Saloon, 4), (TrafficBodies.Suv, 3), (TrafficBodies.Van, 2),
        (TrafficBodies.Lorry, 2), (TrafficBodies.Bus, 1),
    ];

    private static readonly TrafficBody[] bodies = TrafficBodies.All();

    /// <summary>Every template name, kind by kind, paint by paint.</summary>
    public static readonly string[] All = bodies.SelectMany(b => b.paints.Select(p => TrafficCarBuilder.TemplateName(b, p))).ToArray();

    public static void Register()
    {
        foreach (var body in bodies)
            foreach (var paint in body.paints)
            {
                var (b, p) = (body, paint);
                Templates.Register(TrafficCarBuilder.TemplateName(b, p), () => TrafficCarBuilder.Build(b, p));
            }
    }

    /// <summary>
    /// A pool of <paramref name="total"/> cars for the traffic manager: the kinds in their mix, the paints of each
    /// kind taken in turn.
    /// </summary>
    public static QM_TrafficManager.TrafficCars[] Pool(int total)
    {
        if (!Templates.Exists(All[0])) Register();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var nextPaint = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var (kind, weight) in Mix)
            for (int w = 0; w < weight; w++) order.Add(kind);
        // Spread the kinds through the draw order so a small pool still gets a bit of everything.
        var spread = order.Select((kind, i) => (kind, key: (i * 7) % order.Count)).OrderBy(x => x.key).Select(x => x.kind).ToList();
        for (int i = 0; i < total; i++)
        {
            var body = bodies.First(b => b.name == spread[i % spread.Count]);
            nextPaint.TryGetValue(body.name, out int n);
            nextPaint[body.name] = n + 1;
            string name = TrafficCarBuilder.TemplateName(body, body.paints[n % body.paints.Length]);
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        var entries = new List<QM_TrafficManager.TrafficCars>();
        foreach (var (name, amount) in counts)
        {
            var car = Templates.Get(name)?.GetComponent<QM_TrafficCar>();
            if (car != null) entries.Add(new QM_TrafficManager.TrafficCars { trafficCar = car, amount = amount });
        }
        return entries.ToArray();
    }
}
