using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// A reward list hands the game at most one artifact box: the overlay plays one box opening per answer, and a
/// second box in the same list would be granted without ever being shown. Every list of rewards in every table is
/// held to it.
/// </summary>
public sealed class OneArtifactBoxCheck : ITableCheck
{
    public void Check(ContentSet content, List<ContentError> errors)
    {
        foreach (SourceTable table in content.Tables)
        {
            foreach (SourceRow row in table.Rows)
            {
                foreach (FieldDescriptor field in row.Record.Descriptor.Fields.InFieldNumberOrder())
                {
                    if (!field.IsRepeated || field.FieldType != FieldType.Message || field.MessageType.FullName != GameData.Reward.Descriptor.FullName)
                        continue;
                    int boxes = 0;
                    foreach (object element in (IList)field.Accessor.GetValue(row.Record))
                    {
                        if (element is GameData.Reward { RewardType: global::RewardType.Enumeration.Artifactbox })
                            boxes++;
                    }
                    if (boxes > 1)
                        errors.Add(new ContentError(table.Name, row.Number, field.JsonName,
                            $"{boxes} ARTIFACTBOX rewards in one list; a list may hand out one box, since only one opening is shown per answer",
                            table.SourcePath));
                }
            }
        }
    }
}
