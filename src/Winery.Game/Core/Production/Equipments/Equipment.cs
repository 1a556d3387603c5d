using Winery.Engine.Core;

namespace Core.Production.Equipments;

/// <summary>
/// A machine with levels from 1 to <see cref="maxLevel"/> and one model per level; exactly the
/// current level's model is shown. Upgrades always succeed below the maximum.
/// </summary>
public sealed class Equipment : Component
{
    [SceneField(Required = true)] public List<SceneObject> modelsByLevel = new();
    [SceneField] public int maxLevel = 1;

    public int CurrentLevel { get; set; } = 1;

    public event Action<Equipment>? Upgraded;

    public event Action<Equipment>? Selected;

    public SceneObject ActiveModel => modelsByLevel[CurrentLevel.AsArrayIndex()];

    protected override void OnCreated() => SetInitialState();

    public bool TryUpgrade()
    {
        if (CurrentLevel >= maxLevel) return false;
        CurrentLevel++;
        SwitchActiveModels();
        Upgraded?.Invoke(this);
        return true;
    }

    public bool ReachedMaxLevel() => CurrentLevel >= maxLevel;

    public void GetSelected() => Selected?.Invoke(this);

    private bool CanUpgrade() => CurrentLevel < maxLevel;

    private void SwitchActiveModels()
    {
        modelsByLevel[CurrentLevel - 2].SetActive(false);
        modelsByLevel[CurrentLevel - 1].SetActive(true);
    }

    private void SetInitialState()
    {
        for (int i = 0; i < modelsByLevel.Count; i++) modelsByLevel[i].SetActive(false);
        modelsByLevel[CurrentLevel - 1].SetActive(true);
    }
}
