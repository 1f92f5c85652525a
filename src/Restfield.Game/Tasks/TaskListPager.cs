using System.Globalization;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>Shows the task list's rows a page at a time, so a long list of missions waiting for their awards never
/// runs off the dialog. Rows keep their order (reached missions at the top); a page that has emptied falls back.</summary>
public class TaskListPager : Component
{
    public const int RowsPerPage = 7;

    public Transform rows;
    public Text pageText;
    public GameObject prev, next;
    public int page;

    public void Turn(int by)
    {
        page += by;
        Arrange();
    }

    protected override void OnEnable()
    {
        // The list opens on its first page: that is where finished missions are.
        page = 0;
        Arrange();
    }

    protected override void Update() => Arrange();

    static bool IsLive(Transform row) => row.gameObject.GetComponent<TaskItem>() is { M_Task: not null };

    void Arrange()
    {
        if (rows == null) return;
        // Rows handed back to the pool stay under the container, switched off: only live rows count.
        int n = 0;
        for (int i = 0; i < rows.childCount; i++) if (IsLive(rows.GetChild(i))) n++;
        int pages = Math.Max(1, (n + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page, 0, pages - 1);
        int from = page * RowsPerPage, to = from + RowsPerPage;
        for (int i = 0, k = 0; i < rows.childCount; i++)
        {
            var row = rows.GetChild(i);
            if (!IsLive(row)) continue;
            bool show = k >= from && k < to;
            k++;
            if (row.gameObject.activeSelf != show) row.gameObject.SetActive(show);
        }
        prev?.SetActive(page > 0);
        next?.SetActive(page < pages - 1);
        if (pageText != null)
        {
            pageText.gameObject.SetActive(pages > 1);
            if (pages > 1) pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);
        }
    }
}
