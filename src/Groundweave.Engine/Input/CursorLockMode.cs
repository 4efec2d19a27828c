/*
 * Values for Cursor.lockState, which starts at None, the zero value.
 */
namespace Groundweave.Engine;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}
