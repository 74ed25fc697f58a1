/*
 * Holds one group's screens in a linked list with the top one first, and tells them when they are
 * covered, paused or moved in depth. AddUIForm, RemoveUIForm and RefocusUIForm change the list but
 * do not work out the other forms' states, so a Refresh has to follow them; setting Depth or Pause
 * to a new value does that itself. A pooled UIFormInfo remembers what each form was last told,
 * which lets Refresh report only changes. Update runs the forms from the top down to the first
 * paused one.
 */
namespace Framework.UI;

internal sealed partial class UIManager
{
    /// <summary>A stack of screens, top first; refreshing decides who is covered and who is paused.</summary>
    private sealed class UIGroup : IUIGroup
    {
        private readonly string m_Name;
        private int m_Depth;
        private bool m_Pause;
        private readonly IUIGroupHelper m_UIGroupHelper;
        private readonly FrameworkLinkedList<UIFormInfo> m_UIFormInfos = new();
        /// <summary>
        /// The node Update visits next, set only while a form's OnUpdate runs. RemoveUIForm moves
        /// it on if that very node is removed.
        /// </summary>
        private LinkedListNode<UIFormInfo>? m_CachedNode;

        public UIGroup(string name, int depth, IUIGroupHelper uiGroupHelper)
        {
            if (string.IsNullOrEmpty(name)) throw new FrameworkException("UI group name is invalid.");
            m_Name = name;
            m_Pause = false;
            m_UIGroupHelper = uiGroupHelper ?? throw new FrameworkException("UI group helper is invalid.");
            m_Depth = depth;
            // The setter skips equal values, so the helper is told the starting depth here, even
            // when it is 0.
            m_UIGroupHelper.SetDepth(depth);
        }

        public string Name => m_Name;

        public int Depth
        {
            get => m_Depth;
            set
            {
                if (m_Depth == value) return;
                m_Depth = value;
                m_UIGroupHelper.SetDepth(m_Depth);
                // Forms receive the group depth in OnDepthChanged, so a change has to be passed
                // down to them.
                Refresh();
            }
        }

        public bool Pause
        {
            get => m_Pause;
            set
            {
                if (m_Pause == value) return;
                m_Pause = value;
                // While the group is paused, Refresh covers and pauses all its forms; on release
                // it works out their states afresh from the top.
                Refresh();
            }
        }

        public int UIFormCount => m_UIFormInfos.Count;
        public IUIForm? CurrentUIForm => m_UIFormInfos.First?.Value.UIForm;
        public IUIGroupHelper Helper => m_UIGroupHelper;
        public bool HasAnyUIForm => m_UIFormInfos.Count > 0;

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            var current = m_UIFormInfos.First;
            while (current != null)
            {
                // Refresh pauses everything below a pausing form, so the walk can stop here. A
                // form just added also counts as paused until Refresh runs.
                if (current.Value.Paused) break;
                // Saved before the call because OnUpdate may close forms. With A, B and C in the
                // list, if A's update removes B, RemoveUIForm moves this from B to C and the walk
                // goes on from there.
                m_CachedNode = current.Next;
                current.Value.UIForm.OnUpdate(elapseSeconds, realElapseSeconds);
                current = m_CachedNode;
                m_CachedNode = null;
            }
        }

        public bool HasUIForm(int serialId) => GetUIForm(serialId) != null;

        public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) != null;

        public IUIForm? GetUIForm(int serialId)
        {
            foreach (var info in m_UIFormInfos)
                if (info.UIForm.SerialId == serialId) return info.UIForm;
            return null;
        }

        /// <summary>
        /// Several forms may share an asset name; the one nearest the top is returned, or null if
        /// there is none.
        /// </summary>
        public IUIForm? GetUIForm(string uiFormAssetName)
        {
            if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
            foreach (var info in m_UIFormInfos)
                if (info.UIForm.UIFormAssetName == uiFormAssetName) return info.UIForm;
            return null;
        }

        public IUIForm[] GetUIForms(string uiFormAssetName)
            => QueryResults.Collect<IUIForm>(results => GetUIForms(uiFormAssetName, results));

        public void GetUIForms(string uiFormAssetName, List<IUIForm> results)
        {
            if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
            if (results == null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            InternalGetUIForms(uiFormAssetName, results);
        }

        public IUIForm[] GetAllUIForms()
            => QueryResults.Collect<IUIForm>(results => GetAllUIForms(results));

        public void GetAllUIForms(List<IUIForm> results)
        {
            if (results == null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            InternalGetAllUIForms(results);
        }

        /// <summary>
        /// Goes on top, marked paused and covered, so the next Refresh resumes and reveals it
        /// unless the group is paused.
        /// </summary>
        public void AddUIForm(IUIForm uiForm) => m_UIFormInfos.AddFirst(UIFormInfo.Create(uiForm));

        /// <summary>
        /// The form is told it is covered and then paused, unless it already was, before it leaves
        /// the list. Forms beneath it keep their state until the next Refresh.
        /// </summary>
        public void RemoveUIForm(IUIForm uiForm)
        {
            var info = GetUIFormInfo(uiForm)
                ?? throw new FrameworkException(Utility.Text.Format("Can not find UI form info for serial id '{0}', UI form asset name is '{1}'.", uiForm.SerialId, uiForm.UIFormAssetName));
            if (!info.Covered)
            {
                info.Covered = true;
                uiForm.OnCover();
            }
            if (!info.Paused)
            {
                info.Paused = true;
                uiForm.OnPause();
            }
            // Must happen before the node is unlinked, while its Next still leads to the following
            // form; otherwise a running Update could lose its place.
            if (m_CachedNode != null && m_CachedNode.Value.UIForm == uiForm) m_CachedNode = m_CachedNode.Next;
            if (!m_UIFormInfos.Remove(info))
                throw new FrameworkException(Utility.Text.Format("UI group '{0}' not exists specified UI form '[{1}]{2}'.", m_Name, uiForm.SerialId, uiForm.UIFormAssetName));
            // Comes last, as releasing to the pool clears the info and its link to the form.
            ReferencePool.Release(info);
        }

        public void RefocusUIForm(IUIForm uiForm)
        {
            var info = GetUIFormInfo(uiForm) ?? throw new FrameworkException("Can not find UI form info.");
            // The same info is moved to the front with its flags kept, so the following Refresh
            // reports only what the new order changes.
            m_UIFormInfos.Remove(info);
            m_UIFormInfos.AddFirst(info);
        }

        /// <summary>
        /// Walks from the top with two flags that, once set, hold for everything below. Take A, B
        /// and C from the top, where only B pauses covered forms and the group runs: A gets depth
        /// 3, is running and revealed; B gets depth 2, is running but covered; C gets depth 1 and
        /// is covered and paused.
        /// </summary>
        public void Refresh()
        {
            var current = m_UIFormInfos.First;
            var pause = m_Pause;
            var cover = false;
            var depth = UIFormCount;
            while (current != null && current.Value != null)
            {
                // Read before the callbacks below, since they may change the list.
                var next = current.Next;
                var info = current.Value;
                info.UIForm.OnDepthChanged(Depth, depth--);
                if (pause)
                {
                    SetCovered(info, true);
                    SetPaused(info, true);
                }
                else
                {
                    SetPaused(info, false);
                    // Takes effect from the next form down; this form itself keeps running.
                    if (info.UIForm.PauseCoveredUIForm) pause = true;
                    // The highest form outside a pause is revealed; every one beneath it is covered.
                    SetCovered(info, cover);
                    cover = true;
                }
                current = next;
            }
        }

        // A form hears of a change of its covered or paused state once, when it changes.
        private static void SetCovered(UIFormInfo info, bool covered)
        {
            if (info.Covered == covered) return;
            // The flag changes before the callback, so a nested Refresh from inside it does not
            // report the same change twice.
            info.Covered = covered;
            if (covered) info.UIForm.OnCover();
            else info.UIForm.OnReveal();
        }

        private static void SetPaused(UIFormInfo info, bool paused)
        {
            if (info.Paused == paused) return;
            info.Paused = paused;
            if (paused) info.UIForm.OnPause();
            else info.UIForm.OnResume();
        }

        internal void InternalGetUIForms(string uiFormAssetName, List<IUIForm> results)
        {
            foreach (var info in m_UIFormInfos)
                if (info.UIForm.UIFormAssetName == uiFormAssetName) results.Add(info.UIForm);
        }

        /// <summary>
        /// Adds without clearing, unlike GetAllUIForms, so the forms of several groups can be
        /// gathered in one list.
        /// </summary>
        internal void InternalGetAllUIForms(List<IUIForm> results)
        {
            foreach (var info in m_UIFormInfos) results.Add(info.UIForm);
        }

        private UIFormInfo? GetUIFormInfo(IUIForm uiForm)
        {
            if (uiForm == null) throw new FrameworkException("UI form is invalid.");
            foreach (var info in m_UIFormInfos)
                if (info.UIForm == uiForm) return info;
            return null;
        }
    }

    /// <summary>
    /// Pooled record of what a form was last told. Do not keep one after its form is removed, as
    /// the pool may hand it out again for another form.
    /// </summary>
    private sealed class UIFormInfo : IReference
    {
        private IUIForm? m_UIForm;

        public IUIForm UIForm => m_UIForm!;
        public bool Paused { get; set; }
        public bool Covered { get; set; }

        public static UIFormInfo Create(IUIForm uiForm)
        {
            var info = ReferencePool.Acquire<UIFormInfo>();
            info.m_UIForm = uiForm ?? throw new FrameworkException("UI form is invalid.");
            // Starting as paused and covered makes the first Refresh see a change and call
            // OnResume and OnReveal on a form that ends up on top.
            info.Paused = true;
            info.Covered = true;
            return info;
        }

        public void Clear()
        {
            // Drops the reference so that an idle record in the pool does not keep a screen alive.
            m_UIForm = null;
            Paused = false;
            Covered = false;
        }
    }

    /// <summary>What a pending form load is for.</summary>
    private readonly record struct OpenUIFormRequest(UIGroup UIGroup, bool PauseCoveredUIForm);

    /// <summary>
    /// Ties a screen instance to the asset it was built from, so that both reach the helper on
    /// release; DefaultUIFormHelper then unloads the asset and destroys the object.
    /// </summary>
    private sealed class UIFormInstanceObject : AssetInstanceObject<UIFormInstanceObject, IUIFormHelper>
    {
        public static UIFormInstanceObject Create(string name, object uiFormAsset, object uiFormInstance, IUIFormHelper uiFormHelper)
            => Create(name, uiFormAsset, uiFormInstance, uiFormHelper, "UI form asset is invalid.", "UI form helper is invalid.");

        protected override void ReleaseInstance(IUIFormHelper helper, object asset, object instance) => helper.ReleaseUIForm(asset, instance);
    }
}
