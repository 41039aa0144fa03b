using System.Text.Json;
using Quorvex.Items;
using Quorvex.Persistent;

namespace Quorvex.Core;

/// <summary>
/// The exit report's "profile" (what the save file holds at exit, or null when there is none or it cannot
/// be read), "damagedSaves" (save files set aside in this process) and "storage" (whether this process holds
/// the data folder's lock, and whether the profile can be written).
/// </summary>
public sealed class ProfileReport : IReportSection
{
    private readonly MainController controller;

    public ProfileReport(MainController controller)
    {
        this.controller = controller;
    }

    public void Write(Utf8JsonWriter writer)
    {
        PlayerData? data;
        try
        {
            data = BinaryDataUtility.LoadData(controller.Engine.Data, Player.LocalFilePath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            data = null;
        }

        if (data is null)
        {
            writer.WriteNull("profile");
        }
        else
        {
            writer.WriteStartObject("profile");
            // As the game would load it: a stored NaN would stop the JSON writer here.
            writer.WriteNumber("record", ProfileRecord.MendedRecord(data.record, null));
            WriteCounts(writer, "crystals", data.crystalIds, data.crystalCounts);
            WriteCounts(writer, "nonCrystals", data.nonCrystalIds, data.nonCrystalCounts);
            writer.WriteStartArray("inventory");
            foreach (var id in data.inventoryItemIds)
                writer.WriteStringValue(id);
            writer.WriteEndArray();
            writer.WriteStartObject("equipped");
            writer.WriteNumber("auger", data.currentAugerIndex);
            writer.WriteNumber("engine", data.currentEngineIndex);
            writer.WriteNumber("piston", data.currentPistonIndex);
            writer.WriteEndObject();
            writer.WriteStartArray("knownRecipes");
            foreach (var id in data.knownRecipes ?? [])
                writer.WriteStringValue(id);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        writer.WriteNumber("damagedSaves", controller.DataManager.Notices.DamagedSaves);
        var folder = controller.Engine.Data;
        writer.WriteStartObject("storage");
        writer.WriteBoolean("locked", folder.IsLocked);
        writer.WriteBoolean("profileWritable", !folder.Health.ProgressNotSaved);
        writer.WriteEndObject();
    }

    private static void WriteCounts(Utf8JsonWriter writer, string name, string[] ids, int[] counts)
    {
        writer.WriteStartObject(name);
        for (var i = 0; i < ids.Length && i < counts.Length; i++)
            writer.WriteNumber(ids[i], counts[i]);
        writer.WriteEndObject();
    }
}
