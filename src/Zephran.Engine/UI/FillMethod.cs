/*
 * Selects how an Image shows its fillAmount: along an axis or radially.
 */
namespace Zephran.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
