/*
 * Stores a list of demo store transactions as JSON and reads it back. Save takes the complete list
 * and replaces the whole file, so the caller holds the list and passes all of it on each call.
 * Load hands the text to Parse, which looks up the same property and enum names that Save writes,
 * so a change to one side needs the matching change in the other. Nothing is cached between calls;
 * the path is the only state.
 */
using System.Globalization;
using System.Text.Json;
using Domeworks.Engine;

namespace Domeworks.Desktop.Services;

/// <summary>
/// The demo store's ledger as a small JSON file in the data folder. It is written whole to a side file,
/// synced and moved over the old one, so a crash leaves either the old ledger or the new one. A file that
/// cannot be read is moved aside (never overwritten) and the store starts empty.
/// </summary>
internal sealed class DemoStoreLedgerFile : IDemoStoreLedger
{
    private readonly string _path;

    public DemoStoreLedgerFile(string path) => _path = path;

    public string FilePath => _path;

    public IReadOnlyList<DemoStoreTransaction> Load()
    {
        if (!File.Exists(_path)) return [];
        // Reading stays outside the try, so an I/O or access error reaches the caller with the
        // file still in place; only text that fails to parse is moved aside.
        var text = File.ReadAllText(_path);
        try
        {
            return Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            var aside = _path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", CultureInfo.InvariantCulture);
            File.Move(_path, aside, overwrite: true);
            // The caller is told by this exception; the next Load finds no file at the path and
            // returns an empty list.
            throw new FormatException($"{_path} could not be read ({ex.Message}); it was kept as {aside}.", ex);
        }
    }

    public void Save(IReadOnlyList<DemoStoreTransaction> transactions)
    {
        var temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // The writer is disposed before the stream is flushed, because its buffered JSON must
            // reach the stream before the sync to disk.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteString("note", "Demo store ledger: nothing here was paid for.");
                writer.WriteStartArray("transactions");
                foreach (var t in transactions)
                {
                    writer.WriteStartObject();
                    writer.WriteString("id", t.TransactionId);
                    writer.WriteString("product", t.ProductId);
                    writer.WriteString("type", t.Type.ToString());
                    writer.WriteNumber("price", t.Price);
                    // "O" keeps the full precision and the kind of the time, which RoundtripKind
                    // restores in Parse.
                    writer.WriteString("purchasedUtc", t.PurchasedUtc.ToString("O", CultureInfo.InvariantCulture));
                    writer.WriteString("state", t.State.ToString());
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, _path, overwrite: true);
    }

    private static List<DemoStoreTransaction> Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var list = new List<DemoStoreTransaction>();
        foreach (var item in document.RootElement.GetProperty("transactions").EnumerateArray())
        {
            // A missing property, a null id, an unknown enum name or a price that is not a number
            // throws one of the types Load catches, so a single bad entry rejects the whole
            // ledger.
            list.Add(new DemoStoreTransaction(
                item.GetProperty("id").GetString() ?? throw new FormatException("A transaction has no id."),
                item.GetProperty("product").GetString() ?? "",
                Enum.Parse<StoreProductType>(item.GetProperty("type").GetString() ?? ""),
                item.GetProperty("price").GetDecimal(),
                DateTime.Parse(item.GetProperty("purchasedUtc").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                Enum.Parse<DemoStoreTransactionState>(item.GetProperty("state").GetString() ?? "")));
        }

        return list;
    }
}
