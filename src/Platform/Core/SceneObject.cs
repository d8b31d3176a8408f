/*
 * Keeps the scene tree: a node holds a link to its parent and sits in one ordered list, either the
 * parent's children or its scene's root list. Construction, reparenting and destruction update
 * those links, and a cached effective active state is recomputed from the top down whenever a
 * node's own flag or parent changes. Components are stored here, but the engine is called to
 * create them, to react to activation changes and to destroy them. Lookups walk these same lists,
 * so results follow sibling order and the order in which components were added.
 */
using System.Text;

namespace Platform;

/// <summary>A node of the scene tree: a name, an active flag, a parent, ordered children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with the parent's cached value.
    /// RefreshActive compares against it to decide whether anything changed, so it has to be right
    /// before a refresh starts.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an object at the root of the engine's active scene, or under a parent.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(name, parent, Engine.Current ?? throw new InvalidOperationException("No engine is running."))
    {
    }

    internal SceneObject(string name, SceneObject? parent, Engine engine)
    {
        Name = name;
        Engine = engine;
        Placement = new Placement { Object = this };
        if (parent is null)
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
            _activeInHierarchy = _activeSelf;
        }
        else
        {
            // Checked before any link is made, so a throw leaves the parent's child list
            // untouched.
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot create '{name}' under a destroyed object.");
            _parent = parent;
            Scene = parent.Scene;
            parent._children.Add(this);
            _activeInHierarchy = _activeSelf && parent._activeInHierarchy;
        }
    }

    public string Name { get; set; }
    public Engine Engine { get; }
    public Scene Scene { get; private set; }
    public Placement Placement { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public bool IsDestroyed { get; private set; }

    /// <summary>Set while a template or scene is being built: components are not created until the build completes.</summary>
    internal bool Building { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public SceneObject? Parent => _parent;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy: adding, removing or reordering children while enumerating
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    /// <summary>"Root/child/grandchild", for log messages.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder(Name);
            // Walks upward and inserts at the front, so the name grows from "c" to "b/c" to
            // "a/b/c".
            for (var p = _parent; p is not null; p = p._parent) sb.Insert(0, p.Name + "/");
            return sb.ToString();
        }
    }

    /// <summary>
    /// Returns the current placement if it already is a T or a subclass of it, so asking for the
    /// base type never replaces a richer one. Otherwise a new T takes over the local position,
    /// rotation and scale, and a reference to the old placement held elsewhere no longer affects
    /// this object.
    /// </summary>
    public T UsePlacement<T>() where T : Placement, new()
    {
        if (Placement is T existing) return existing;
        var next = new T { Object = this };
        Placement.CopyTo(next);
        Placement = next;
        return next;
    }

    /// <summary>
    /// Unlike UsePlacement, copies no values across: the given placement is used with whatever it
    /// already holds.
    /// </summary>
    internal void SetPlacement(Placement placement)
    {
        placement.Object = this;
        Placement = placement;
    }

    // ----- activation -----

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = _activeSelf && (_parent?._activeInHierarchy ?? true) && !IsDestroyed;
        // Descendants depend on this object only through the cached value, so when it stays the
        // same the subtree is already correct. A child whose own flag is off stops the walk here
        // when its parent is switched on.
        if (now == _activeInHierarchy) return;
        // Stored before the children are visited, because each child reads its parent's cached
        // value.
        _activeInHierarchy = now;
        if (!Building) Engine.ActivationChanged(this, now);
        // Iterates over a snapshot, so a child list that changes during the refresh cannot break
        // the loop.
        foreach (var child in _children.ToArray()) child.RefreshActive();
    }

    // ----- hierarchy -----

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (IsDestroyed || ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException("Cannot parent to a destroyed object.");
            // Walks up from the new parent; meeting this object would mean a cycle, and loops such
            // as Root and Path would then never end. Like the check above, it runs before anything
            // is modified.
            for (var p = parent; p is not null; p = p._parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        }
        // Has to be read while the old parent is still linked, since the world position is
        // computed through the parent chain.
        var world = keepWorldPosition ? Placement.Position : default;
        // Leaves the old list while _parent and Scene still describe it; both are overwritten
        // below.
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = parent;
        if (parent is null)
        {
            // An object that becomes a root joins the active scene, which need not be the scene it
            // was in.
            Scene = Engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        Placement.ParentChanged();
        // Runs after relinking because the setter converts through the new parent's matrix: world
        // (5,0,0) under an unrotated, unscaled parent at (2,0,0) gives local (3,0,0). Only the
        // position is kept; rotation and scale stay as local values and may look different under
        // the new parent.
        if (keepWorldPosition) Placement.Position = world;
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        if (_parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        Scene.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    private List<SceneObject> Siblings => _parent?._children ?? Scene.RootList;

    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var list = Siblings;
            // The upper bound is the last index once this object has been taken out, which is why
            // int.MaxValue means last. In [A, B, C], moving A to 2 removes it, leaving [B, C], and
            // inserts at 2 to give [B, C, A].
            int index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Keeps this object's root alive when a scene is loaded in single mode.</summary>
    public void KeepAcrossScenes()
    {
        var root = Root;
        // The whole tree moves, not just this object. Skipping a root that is already kept
        // preserves its place among the kept roots.
        if (!ReferenceEquals(root.Scene, Engine.Scenes.KeptScene)) root.MoveToScene(Engine.Scenes.KeptScene);
    }

    public void SetLayerRecursive(int layer)
    {
        Layer = layer;
        foreach (var child in _children) child.SetLayerRecursive(layer);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("money/text"), inactive ones included.</summary>
    public SceneObject? FindChild(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".") return this;
        var current = this;
        int start = 0;
        // For "money/text" the first pass takes "money" and sets start to 6; the second finds no
        // slash, takes "text" and ends. Only the first child with a matching name is followed,
        // without backtracking to a later namesake. A ".." step goes to the parent and yields null
        // at a root.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            SceneObject? next = null;
            if (part.SequenceEqual("..")) next = current._parent;
            else
            {
                foreach (var child in current._children)
                {
                    if (part.SequenceEqual(child.Name)) { next = child; break; }
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Finds the first descendant with this name, depth first, inactive ones included.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct second child. This object itself is not tested.
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first, inactive ones included.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Evaluated lazily: the snapshot is taken after this object has been yielded, so children
        // the caller adds or removes while handling it are taken into account.
        foreach (var child in _children.ToArray())
            foreach (var d in child.SelfAndDescendants()) yield return d;
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        // Needs a parameterless constructor, which may be non-public.
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.Object = this;
        _components.Add(component);
        // The owner and the list entry are set first, so the component is already reachable when
        // the engine creates it. On an inactive object it is only listed here.
        if (!Building && ActiveInHierarchy) Engine.CreateComponent(component);
    }

    internal void Detach(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // Skips components that are marked destroyed but still listed. T may be an interface, and
        // the earliest added match wins.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // When the result is false, the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public Component GetOrAddComponent(Type type) => GetComponent(type) ?? AddComponent(type);

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => (T?)(object?)GetComponentInChildren(typeof(T), includeInactive);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        // Cuts off the whole subtree, which loses nothing because no descendant of an inactive
        // object can be active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
        => (T?)(object?)GetComponentInParent(typeof(T), includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = true)
    {
        for (var o = this; o is not null; o = o._parent)
        {
            // Skips only this level and keeps climbing, since an ancestor of an inactive object
            // may still be active.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Makes a copy of this object and its subtree under a parent (a live template, such as a hidden list row).</summary>
    public SceneObject Clone(SceneObject? parent = null) => Cloner.Clone(this, parent);

    // ----- destruction -----

    /// <summary>Destroys the object, its components and its children at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Engine.DestroyObject(this);
    }

    internal void DestroyNow()
    {
        // Components see the object leave first (disable), then every component and child is torn down.
        if (_activeInHierarchy && !Building) Engine.ActivationChanged(this, false, recursive: true);
        // Runs while this object is still linked to its parent, so its path and scene remain
        // available during teardown.
        TearDown();
        // Only the top of the destroyed subtree is unlinked; descendants keep their parent links.
        // _parent is cleared last because it decides which list to leave.
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = null;
    }

    private void TearDown()
    {
        // This object's components go before its children, and the flags change only afterwards,
        // so IsDestroyed is still false here while they are torn down. Snapshots allow both lists
        // to shrink during the loops.
        foreach (var c in _components.ToArray()) Engine.DestroyComponentNow(c, objectGoing: true);
        foreach (var child in _children.ToArray()) child.TearDown();
        _activeInHierarchy = false;
        IsDestroyed = true;
    }

    public override string ToString() => $"SceneObject({Path})";
}
