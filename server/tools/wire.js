'use strict';
// A bare socket.io client over one web socket (Engine.IO 4 framing), for the fuzz and load
// runs: connect, emit with or without an ack, and the raw frame for payloads no client builds.

const WebSocket = require('ws');

class Wire {
  constructor(port, host = '127.0.0.1') {
    this.url = `ws://${host}:${port}/socket.io/?EIO=4&transport=websocket`;
    this.nextAck = 0;
    this.acks = new Map();
    this.handlers = new Map();
    this.closed = false;
  }

  // Resolves once the namespace is joined.
  open(timeoutMs = 10000) {
    return new Promise((resolve, reject) => {
      const ws = new WebSocket(this.url, { perMessageDeflate: false, maxPayload: 64 * 1024 * 1024 });
      this.ws = ws;
      const timer = setTimeout(() => reject(new Error('connect timed out')), timeoutMs);
      ws.on('message', (buf) => {
        const t = buf.toString();
        if (t[0] === '0') ws.send('40');
        else if (t === '2') ws.send('3');
        else if (t.startsWith('40')) {
          clearTimeout(timer);
          resolve(this);
        } else if (t.startsWith('43')) {
          const m = /^43(\d+)(.*)$/s.exec(t);
          const cb = m && this.acks.get(Number(m[1]));
          if (cb) {
            this.acks.delete(Number(m[1]));
            cb(JSON.parse(m[2]));
          }
        } else if (t.startsWith('42')) {
          let arr;
          try {
            arr = JSON.parse(t.slice(2));
          } catch {
            return;
          }
          const h = this.handlers.get(arr[0]);
          if (h) h(arr[1]);
        }
      });
      ws.on('close', () => {
        this.closed = true;
        clearTimeout(timer);
        reject(new Error('closed'));
      });
      ws.on('error', () => {});
    });
  }

  on(event, fn) {
    this.handlers.set(event, fn);
  }

  emit(event, payload) {
    this.raw(`42${JSON.stringify(payload === undefined ? [event] : [event, payload])}`);
  }

  // Resolves with the ack's arguments, or null after the timeout.
  call(event, payload, timeoutMs = 10000) {
    const id = this.nextAck++;
    return new Promise((resolve) => {
      const timer = setTimeout(() => {
        this.acks.delete(id);
        resolve(null);
      }, timeoutMs);
      this.acks.set(id, (args) => {
        clearTimeout(timer);
        resolve(args);
      });
      this.raw(`42${id}${JSON.stringify(payload === undefined ? [event] : [event, payload])}`);
    });
  }

  raw(text) {
    if (!this.closed && this.ws.readyState === WebSocket.OPEN) this.ws.send(text);
  }

  close() {
    this.closed = true;
    if (this.ws) this.ws.terminate();
  }
}

module.exports = { Wire };
