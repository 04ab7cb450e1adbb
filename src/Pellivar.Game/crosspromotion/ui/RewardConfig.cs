/*
 * Holds the reward rows and panel settings as serialized fields, with editing helpers and checks
 * around them. ValidateConfig does the checking and only reports; ValidateAllConfigurations and
 * the private ValidateConfiguration wrap it and differ in how they log the result. GetRewardPanel
 * logs a failed check but still builds the rows, skipping those that fail IsValid, and on a claim
 * passes the same list object to the host's hook.
 */
using CrossPromotion.Core;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace CrossPromotion.UI;

/// <summary>
/// The install rewards, loaded from the data asset "Config/RewardConfig": the rows the reward panel
/// shows and hands to the host game on a claim, with settings its own checks validate. Main thread.
/// </summary>
public sealed class RewardConfig
{
    public const string DefaultTitle = "获得奖励";

    [SerializeField] private List<RewardItemConfig> _rewardItemConfigs = [];
    [SerializeField] private float _itemSpacing = 10f;
    [SerializeField] private string? _rewardPanelTitle = DefaultTitle;
    [SerializeField] private bool _enableSoundEffect = true;
    [SerializeField] private AudioClip? _rewardSoundClip;
    /// <summary>
    /// Gates only the check after AddRewardItem; a warning there also needs
    /// _showValidationWarnings.
    /// </summary>
    [SerializeField] private bool _autoValidate = true;
    [SerializeField] private bool _showValidationWarnings = true;

    /// <summary>
    /// Hands out the live list, so edits made through it change this configuration without
    /// triggering the automatic check.
    /// </summary>
    public List<RewardItemConfig> RewardItemConfigs { get => _rewardItemConfigs; set => _rewardItemConfigs = value; }
    public float ItemSpacing { get => _itemSpacing; set => _itemSpacing = value; }
    public string? RewardPanelTitle { get => _rewardPanelTitle; set => _rewardPanelTitle = value; }
    public bool EnableSoundEffect { get => _enableSoundEffect; set => _enableSoundEffect = value; }
    public AudioClip? RewardSoundClip { get => _rewardSoundClip; set => _rewardSoundClip = value; }
    public bool AutoValidate { get => _autoValidate; set => _autoValidate = value; }
    public bool ShowValidationWarnings { get => _showValidationWarnings; set => _showValidationWarnings = value; }

    public void AddRewardItem(RewardItemConfig? config)
    {
        if (config is null) return;
        _rewardItemConfigs.Add(config);
        // The row is already in the list and stays there whatever the check finds; a problem is
        // only logged.
        if (_autoValidate) ValidateConfiguration();
    }

    public void RemoveRewardItem(RewardItemConfig config) => _rewardItemConfigs.Remove(config);

    public void RemoveRewardItemAt(int index)
    {
        // An index outside 0 to Count - 1 is ignored instead of throwing.
        if (index >= 0 && index < _rewardItemConfigs.Count) _rewardItemConfigs.RemoveAt(index);
    }

    public void ClearRewardItems() => _rewardItemConfigs.Clear();

    /// <summary>
    /// Counts by IsValid, which also wants a name on an extra reward; ValidateConfig looks only at
    /// icon and amount.
    /// </summary>
    public int GetValidRewardItemCount() => _rewardItemConfigs.Count(c => c is not null && c.IsValid());

    /// <summary>Checks the rows, the title and the sound; <paramref name="errorMessage"/> names the first problem.</summary>
    public bool ValidateConfig(out string errorMessage)
    {
        errorMessage = "";
        // The pattern rejects a null list as well as an empty one.
        if (_rewardItemConfigs is not { Count: > 0 })
        {
            errorMessage = "奖励物品配置列表不能为空";
            return false;
        }
        for (var i = 0; i < _rewardItemConfigs.Count; i++)
        {
            var entry = _rewardItemConfigs[i];
            // The null test must come first because the later ones read the entry. With rows 0 and
            // 1 complete and row 2 lacking an icon, the message names item 3.
            var problem = entry is null ? "第 {0} 个奖励物品配置为空"
                : entry.itemIcon is null ? "第 {0} 个奖励物品缺少图标"
                : string.IsNullOrEmpty(entry.itemRewardNum) ? "第 {0} 个奖励物品缺少奖励数量"
                : null;
            if (problem is null) continue;
            errorMessage = string.Format(problem, i + 1);
            return false;
        }
        if (string.IsNullOrEmpty(_rewardPanelTitle))
        {
            errorMessage = "奖励面板标题不能为空";
            return false;
        }
        // Sound is on and the clip null by default, so filled rows alone don't pass: assign a clip
        // or turn sound off.
        if (_enableSoundEffect && _rewardSoundClip is null)
        {
            errorMessage = "启用音效时必须指定音效剪辑";
            return false;
        }
        return true;
    }

    public void ResetToDefaults()
    {
        // Empties the list in place, so anyone holding it sees the rows vanish; ValidateConfig
        // then fails until rows are added.
        _rewardItemConfigs.Clear();
        _itemSpacing = 10f;
        _autoValidate = true;
        _showValidationWarnings = true;
        _rewardPanelTitle = DefaultTitle;
        _enableSoundEffect = true;
        _rewardSoundClip = null;
        Log.Info("奖励配置已重置为默认设置");
    }

    public void PrintConfigInfo()
    {
        Log.Info($"奖励配置信息：共 {_rewardItemConfigs.Count} 个奖励物品");
        Log.Info("面板标题: " + _rewardPanelTitle);
        Log.Info($"启用音效: {(_enableSoundEffect ? "True" : "False")}");
        for (var i = 0; i < _rewardItemConfigs.Count; i++)
        {
            var entry = _rewardItemConfigs[i];
            Log.Info($"奖励物品 {i + 1}: 名称={entry?.GetItemName() ?? ""}, 图标={entry?.itemIcon?.name ?? ""}, 数量={entry?.itemRewardNum ?? ""}");
        }
    }

    /// <summary>Appends a coin row of 100 without an icon, to be completed by hand.</summary>
    public void AddSampleReward()
    {
        // Added directly, without the automatic check; ValidateConfig rejects the row until
        // itemIcon is set.
        _rewardItemConfigs.Add(new RewardItemConfig { itemType = RewardItemType.Coin, itemRewardNum = "100" });
        Log.Info("已添加示例奖励配置");
    }

    /// <summary>
    /// Logs either outcome regardless of the two validation flags.
    /// </summary>
    public bool ValidateAllConfigurations()
    {
        if (ValidateConfig(out var message))
        {
            Log.Info("✅ 所有配置验证通过！");
            return true;
        }
        Log.Error("❌ 配置验证失败: " + message);
        return false;
    }

    private void ValidateConfiguration()
    {
        if (!_showValidationWarnings) return;
        // The result can be dropped because the message is non-empty exactly when the check fails.
        ValidateConfig(out var message);
        if (message.Length > 0) Log.Warning("[RewardConfig] 配置验证警告: " + message);
    }
}
