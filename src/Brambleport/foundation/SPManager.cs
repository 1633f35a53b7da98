namespace Tavrin.ObjectPool;

/// <summary>
/// Named pools of idle instances made from templates. An instance is in use exactly while it is active;
/// a pool that runs dry grows by one instance of its entry's <see cref="PoolCollectionInfo.Item"/>.
/// </summary>
public class SPManager : Component
{
    /// <summary>One pool entry of the scene data, or a built pool (then <see cref="items"/> holds the instances).</summary>
    public sealed class PoolCollectionInfo
    {
        public string _Name = "";
        public bool ActiveFirstItem;
        public int InstantiateQty;
        /// <summary>Template from which the pool grows.</summary>
        public string Item = "";
        /// <summary>In an entry: the templates built at each rebuild (empty means just <see cref="Item"/>).</summary>
        public List<string> templates = new();
        /// <summary>In a built pool: the instances, in creation order.</summary>
        public List<GameObject> items = new();
        public bool toggleShowHide;

        internal IReadOnlyList<string> BuildTemplates()
        {
            if (templates.Count > 0) return templates;
            return Item.Length > 0 ? new[] { Item } : Array.Empty<string>();
        }
    }

    public static SPManager instance = null!;

    public Transform ParentTransform = null!;
    public PoolCollectionInfo _poolCollectionInfo = new() { _Name = "DefaultTemplate" };
    public string searchTxt = "";
    public List<PoolCollectionInfo> _collection = new();
    public Dictionary<string, PoolCollectionInfo> _instantiatedList = new();
    // registration order of the pools, for taking every instance back (dictionary order is not a contract)
    readonly List<PoolCollectionInfo> pools = new();
    // The pool of each instance made here, so a give-back finds it without a search of every pool.
    readonly Dictionary<GameObject, PoolCollectionInfo> poolOf = new(ReferenceEqualityComparer.Instance);

    static SPManager()
    {
        Engine.OnReset(static () => instance = null!);
    }

    protected override void Awake()
    {
        instance = this;
        ParentTransform = transform;
        InstantiatePoolGameObjects();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Rebuilds every pool from the entries; earlier idle instances are destroyed.</summary>
    public void InstantiatePoolGameObjects()
    {
        _instantiatedList.Clear();
        pools.Clear();
        poolOf.Clear();
        for (int i = ParentTransform.childCount - 1; i >= 0; i--)
        {
            var child = ParentTransform.GetChild(i).gameObject;
            // detach at once so the rebuild's new instances are the only children from now on
            child.transform.SetParent(null, false);
            Destroy(child);
        }

        foreach (var entry in _collection)
        {
            var made = new List<GameObject>();
            if (entry.InstantiateQty > 0)
                foreach (var template in entry.BuildTemplates())
                    for (int n = 0; n < entry.InstantiateQty; n++)
                    {
                        var go = MakeInstance(template);
                        if (go != null) made.Add(go);
                    }
            if (_instantiatedList.TryGetValue(entry._Name, out var pool)) pool.items.AddRange(made);
            else
            {
                pool = new PoolCollectionInfo
                {
                    _Name = entry._Name,
                    ActiveFirstItem = entry.ActiveFirstItem,
                    InstantiateQty = entry.InstantiateQty,
                    Item = entry.Item,
                    items = made,
                };
                _instantiatedList[entry._Name] = pool;
                pools.Add(pool);
            }
            foreach (var go in made) poolOf.TryAdd(go, pool);
        }

        foreach (var entry in _collection)
            if (entry.ActiveFirstItem && _instantiatedList.TryGetValue(entry._Name, out var pool) && pool.items.Count > 0)
                pool.items[0].SetActive(true);
    }

    GameObject? MakeInstance(string template)
    {
        var go = Templates.Instantiate(template, null);
        if (go == null)
        {
            Engine.ReportError(new InvalidOperationException($"Pool template \"{template}\" is not registered"));
            return null;
        }
        go.transform.position = ParentTransform.position;
        go.transform.SetParent(ParentTransform, true);
        go.name = template;
        go.SetActive(false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        return go;
    }

    /// <summary>The first idle instance of the pool (growing it by one when all are in use), or null for an unknown pool.</summary>
    public GameObject? GetNextAvailablePoolItem(string poolName, bool autoActive)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return null;
        var go = FirstIdle(pool);
        if (go == null)
        {
            Grow(pool);
            go = FirstIdle(pool);
            if (go == null) return null;
        }
        if (autoActive) go.SetActive(true);
        return go;
    }

    static GameObject? FirstIdle(PoolCollectionInfo pool)
    {
        var items = pool.items;
        for (int i = 0; i < items.Count; i++)
        {
            var go = items[i];
            // an instance destroyed by its holder has left the pool
            if (!go.IsDestroyed && !go.activeSelf) return go;
        }
        return null;
    }

    void Grow(PoolCollectionInfo pool)
    {
        for (int i = 0; i < _collection.Count; i++)
        {
            var entry = _collection[i];
            if (entry._Name != pool._Name) continue;
            if (entry.Item.Length == 0) return;
            var go = MakeInstance(entry.Item);
            if (go != null)
            {
                pool.items.Add(go);
                poolOf.TryAdd(go, pool);
            }
            return;
        }
    }

    /// <summary>Gives an instance back; false when no pool holds it.</summary>
    public bool DisablePoolObject(GameObject? poolObject)
    {
        if (poolObject == null || !IsPoolObject(poolObject)) return false;
        if (poolObject.IsDestroyed) return false; // destroyed by its holder: it has left the pool
        poolObject.SetActive(false);
        poolObject.transform.SetParent(ParentTransform, true);
        return true;
    }

    /// <summary>Takes back every active instance of every pool; an instance destroyed by its holder is skipped.</summary>
    public void DisableAllExistingInPoolObjects()
    {
        for (int p = 0; p < pools.Count; p++)
        {
            var items = pools[p].items;
            for (int i = 0; i < items.Count; i++)
            {
                var go = items[i];
                if (go.IsDestroyed || !go.activeSelf) continue;
                go.SetActive(false);
                go.transform.SetParent(ParentTransform, true);
            }
        }
    }

    // ---- operations without a caller in the game -----------------------------------------------

    public void SetNewCollectionParent(string poolName, Transform newParent)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return;
        foreach (var go in pool.items)
        {
            if (go.IsDestroyed) continue;
            go.transform.SetParent(newParent, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.eulerAngles = newParent.eulerAngles;
        }
    }

    public GameObject? GetSpecificPoolItemInCollection(string poolName, int index)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return null;
        return index >= 0 && index < pool.items.Count ? pool.items[index] : null;
    }

    public void GetSpecificPoolItemInCollection(string poolName, int index, Action<GameObject?> callback)
    {
        if (!_instantiatedList.ContainsKey(poolName)) return;
        callback(GetSpecificPoolItemInCollection(poolName, index));
    }

    public GameObject? GetSpecificPoolItemInCollection(string poolName, GameObject item)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return null;
        foreach (var go in pool.items) if (!go.IsDestroyed && go.name == item.name) return go;
        return null;
    }

    public List<GameObject>? GetAllItemInACategory(string poolName) =>
        _instantiatedList.TryGetValue(poolName, out var pool) ? pool.items : null;

    public List<GameObject>? GetAllActiveCategoryItem(string poolName)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return null;
        var list = new List<GameObject>();
        foreach (var go in pool.items) if (!go.IsDestroyed && go.activeSelf) list.Add(go);
        return list;
    }

    public Transform GetPoolItemParentTransform(string poolName) => ParentTransform;

    public void DisableAllPoolObjectByCategory(string poolName)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return;
        foreach (var go in pool.items) if (!go.IsDestroyed && go.activeSelf) go.SetActive(false);
    }

    /// <summary>Deactivates an instance of the named pool; the pool and the instance must be known.</summary>
    public void DisablePoolObject(string poolName, Transform poolObjectTransform)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool))
            throw new KeyNotFoundException($"No pool \"{poolName}\"");
        if (!pool.items.Contains(poolObjectTransform.gameObject))
            throw new ArgumentException($"{poolObjectTransform.gameObject.name} is not an instance of the pool \"{poolName}\"");
        poolObjectTransform.gameObject.SetActive(false);
    }

    public void AddToCollection(string colName, bool activeFirstItem, int instQty, Transform? parentTrans, string item) =>
        _collection.Add(new PoolCollectionInfo { _Name = colName, ActiveFirstItem = activeFirstItem, InstantiateQty = instQty, Item = item, templates = { item } });

    public void AddToCollection(PoolCollectionInfo poolInfo) =>
        _collection.Add(new PoolCollectionInfo
        {
            _Name = poolInfo._Name,
            ActiveFirstItem = poolInfo.ActiveFirstItem,
            InstantiateQty = poolInfo.InstantiateQty,
            Item = poolInfo.Item,
            templates = { poolInfo.Item },
            toggleShowHide = poolInfo.toggleShowHide,
        });

    public void AddNewItemToCollection(IEnumerable<PoolCollectionInfo> newItemCol)
    {
        foreach (var given in newItemCol)
        {
            PoolCollectionInfo? existing = null;
            foreach (var e in _collection) if (e._Name == given._Name) { existing = e; break; }
            if (existing != null)
            {
                var first = given.BuildTemplates();
                if (first.Count > 0)
                {
                    if (existing.templates.Count == 0 && existing.Item.Length > 0) existing.templates.Add(existing.Item);
                    existing.templates.Add(first[0]);
                }
            }
            else _collection.Add(given);
        }
        InstantiatePoolGameObjects();
    }

    /// <summary>A random idle instance of the pool, or null.</summary>
    public GameObject? GetRandomAvailablePoolItem(string poolName)
    {
        if (!_instantiatedList.TryGetValue(poolName, out var pool)) return null;
        int idle = 0;
        foreach (var go in pool.items) if (!go.IsDestroyed && !go.activeSelf) idle++;
        if (idle == 0) return null;
        int pick = Rand.Range(0, idle);
        foreach (var go in pool.items)
            if (!go.IsDestroyed && !go.activeSelf && pick-- == 0) return go;
        return null;
    }

    /// <summary>Whether any pool holds the object.</summary>
    public bool IsPoolObject(GameObject go) => poolOf.ContainsKey(go);
}
