"""The battle's generated art and sound: drawing and synthesis helpers, one module per area, and the checks."""
