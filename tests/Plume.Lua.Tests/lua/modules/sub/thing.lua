return { name = "thing", source = debug.getinfo(1, "S").source }
