using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.Store;

using Saves = Modules.Saves.Saves;

/// <summary>
/// The watch-video unlock on a video item. No video network: each press counts as one watched
/// video; the last one unlocks the item (and charges its price, if it has one).
/// </summary>
public class VideoAdsComponentButton : Behaviour
{
    public IStoreItem? _storeItemComponent;

    public Text? _videoCount;

    public void OnClicked()
    {
        StoreEvents.OnShowRewarded?.Invoke();
        Success();
    }

    public void Success()
    {
        if (_storeItemComponent?.Settings is not { } settings)
        {
            return;
        }

        using (Saves.OneCommit())
        {
            var prefs = Saves.StoreItem(settings);
            var count = ReadCount(prefs, settings) + 1;
            prefs.SetVideoCount(count);
            UpdateVideoCount();
            if (count >= settings.VideoAdsCount)
            {
                prefs.IsLocked = false;
                _storeItemComponent.Unlock();
            }
        }

        StoreEvents.OnRewardedComplete?.Invoke();
    }

    public void UpdateVideoCount()
    {
        if (_videoCount && _storeItemComponent?.Settings is { } settings)
        {
            var count = ReadCount(Saves.StoreItem(settings), settings);
            _videoCount!.Value = count.ToString(CultureInfo.InvariantCulture) + "/" + settings.VideoAdsCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable() => UpdateVideoCount();

    /// <summary>A damaged negative count is read as none watched, so the item still unlocks after its full count.</summary>
    private static int ReadCount(Modules.Saves.StoreItemPrefs prefs, IItemSettings settings)
    {
        var count = prefs.GetVideoCount();
        if (count >= 0)
        {
            return count;
        }

        Log.Warning($"Store item '{settings.Id}' had a negative video count ({count}); counting from 0.");
        return 0;
    }
}
