/*
 * Copies a tower's current figures into the panel's widgets, skipping unset ones, and then
 * switches the panel on. The texts are a snapshot, so ShowContent has to be called again after the
 * tower's stats change.
 */
using System.Globalization;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The information panel of a tapped tower: icon, name, range, attack interval, damage and level stars.</summary>
public class BoardInfoTower : Behaviour
{
    public Image? iImageIconTower;
    public Text? txtRange;
    public Text? txtSpeedAttack;
    public Text? txtDamage;
    public Text? txtTowerName;
    public Image? imaStarLevel;
    public List<Sprite> LIST_STAR = [];

    public void ShowContent(Tower _tower)
    {
        // Without tower data the icon and name stay as last shown, while the figures below are
        // still written.
        if (_tower.TOWER_DATA is { } data)
        {
            if (iImageIconTower is not null)
            {
                iImageIconTower.Sprite = data.sprIcon;
            }

            if (txtTowerName is not null)
            {
                txtTowerName.Content = data.strTowerName;
            }
        }

        if (txtRange is not null)
        {
            txtRange.Content = _tower.fCurrentRange.ToString(CultureInfo.InvariantCulture) + " m";
        }

        if (txtSpeedAttack is not null)
        {
            txtSpeedAttack.Content = _tower.fCurrentFireRate.ToString(CultureInfo.InvariantCulture) + " s";
        }

        if (txtDamage is not null)
        {
            // Damage covers all bullets of a shot: 20 damage with 3 bullets shows 60; without data
            // one bullet is counted.
            var bullets = _tower.TOWER_DATA?.GetNumberOfBullet(_tower.eTowerLevel) ?? 1;
            txtDamage.Content = (_tower.iCurrentDamage * bullets).ToString(CultureInfo.InvariantCulture);
        }

        ShowLevelStar((int)_tower.eTowerLevel);
        GameObject.SetActive(true);
    }

    public void ShowLevelStar(int _level)
    {
        // The level's numeric value indexes the list, so sprites must follow that order; a level
        // outside it keeps the previous stars.
        if (imaStarLevel is not null && _level >= 0 && _level < LIST_STAR.Count)
        {
            imaStarLevel.Sprite = LIST_STAR[_level];
        }
    }

    public void Hide() => GameObject.SetActive(false);
}
