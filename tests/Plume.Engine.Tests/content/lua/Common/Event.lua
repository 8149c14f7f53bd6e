Event = {}
