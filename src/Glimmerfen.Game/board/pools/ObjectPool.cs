using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

/// <summary>
/// A pool of interchangeable objects built from one template. Idle instances are inactive; a pool
/// that runs dry grows by one instance and never shrinks, so play creates nothing once warm.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>Builds one fresh instance under the given parent.</summary>
    public Func<Transform, GameObject> template;
    public int initialSize;
    public readonly Stack<GameObject> instances = new();
    private readonly List<PooledObject> created = new();
    private PoolStock stock;

    /// <summary>What a <see cref="PoolStock"/> files the instances under: the pool's name under its holder's.</summary>
    internal (string holder, string pool) StockKey => (transform.parent?.name ?? "", name);

    public int CreatedCount => created.Count;

    /// <summary>Sets the template and creates the initial idle instances, unless the game fills its pools on demand.</summary>
    public void Configure(Func<Transform, GameObject> builder, int size)
    {
        template = builder;
        initialSize = size;
        if (Framework.GameContext.HasCurrent && Framework.GameContext.Current.FillsPoolsOnDemand)
        {
            stock = Framework.GameContext.Current.PoolStock;
            stock?.Prepare(this);
            return;
        }
        for (int i = 0; i < initialSize; i++)
        {
            var obj = CreateInstance();
            obj.SetActive(false);
            Push(obj);
        }
    }

    public GameObject GetObject()
    {
        var obj = instances.Count > 0 ? instances.Pop() : stock?.Take(this) ?? CreateInstance();
        var pooled = obj.GetComponent<PooledObject>();
        pooled.idle = false;
        pooled.Uses++;
        obj.SetActive(true);
        return obj;
    }

    public void ReturnObject(GameObject obj)
    {
        obj.SetActive(false);
        Push(obj);
    }

    /// <summary>Returns every active instance.</summary>
    public void Reset()
    {
        for (int i = 0; i < created.Count; i++)
            if (!created[i].idle) ReturnObject(created[i].gameObject);
    }

    /// <summary>Every instance made so far, idle or not.</summary>
    internal IReadOnlyList<PooledObject> Created => created;

    internal void Reserve(int count)
    {
        created.EnsureCapacity(count);
        instances.EnsureCapacity(count);
    }

    /// <summary>Takes in an idle instance that an earlier game's pool of the same template made (see <see cref="PoolStock"/>).</summary>
    internal GameObject Adopt(PooledObject pooled)
    {
        pooled.gameObject.MoveToScene(transform);
        pooled.pool = this;
        created.Add(pooled);
        return pooled.gameObject;
    }

    private void Push(GameObject obj)
    {
        var pooled = obj.GetComponent<PooledObject>();
        if (pooled.idle) return;
        pooled.idle = true;
        instances.Push(obj);
    }

    private GameObject CreateInstance()
    {
        if (template == null) throw new InvalidOperationException($"Pool '{name}' has no template.");
        var obj = template(transform);
        var pooled = obj.GetComponent<PooledObject>() ?? obj.AddComponent<PooledObject>();
        pooled.pool = this;
        created.Add(pooled);
        return obj;
    }
}

/// <summary>A pool's name and the template of its instances.</summary>
public readonly record struct PoolSpec(string Name, Func<Transform, GameObject> Template);

/// <summary>Points an instance back at the pool it came from.</summary>
public sealed class PooledObject : Component
{
    public ObjectPool pool;
    internal bool idle;

    /// <summary>
    /// Times the pool has handed the object out. A callback of an earlier use (a tween that outlived it)
    /// compares it with the count it saw, so it never acts on the object's next use.
    /// </summary>
    public int Uses { get; internal set; }

    public void Return() => pool.ReturnObject(gameObject);

    /// <summary><see cref="Return"/> as a callback, made once: effects hand it to a tween every time they play.</summary>
    public Action ReturnAction => returnAction ??= Return;
    private Action returnAction;
}

/// <summary>Returns its object to its pool <see cref="time"/> seconds after each activation.</summary>
public sealed class AutoKillPooled : Component
{
    public float time = 1f;
    public PooledObject pooledObject;
    public float accTime;

    protected override void Awake() => pooledObject = GetComponent<PooledObject>();
    protected override void OnEnable() => accTime = 0f;

    protected override void Update()
    {
        accTime += Time.deltaTime;
        if (accTime < time) return;
        (pooledObject ??= GetComponent<PooledObject>())?.Return();
    }
}
